using Rattlejar.App.Media;

namespace Rattlejar.Round;

/// <summary>
/// A rect of the interface that shows one character's flat face (<see cref="UIToy"/>), made from the catalogue
/// entry's face template on demand and owned by the anchor: another character destroys the old face before the new
/// one is made, and the face lives until <see cref="ClearToy"/>, another <see cref="ShowToy"/> or the anchor's own
/// destruction. Used by character cards, mission bubbles, the event map and results.
/// </summary>
public sealed class UIToyAnchor : Component
{
    /// <summary>The id shown; empty when none.</summary>
    public string currentToyId = "";

    /// <summary>The face this anchor made; null when none.</summary>
    public UIToy? currentToyInstance;

    /// <summary>The shown face's canvas group, or null.</summary>
    public CanvasGroup? CanvasGroup => Shown?.CanvasGroup;

    /// <summary>The shown face's body picture, or null.</summary>
    public Image? FaceImage => Shown?.faceImage;

    /// <summary>The shown face's eyes picture, or null.</summary>
    public Image? EyesImage => Shown?.eyesImage;

    private UIToy? Shown => !string.IsNullOrEmpty(currentToyId) && currentToyInstance.Exists() ? currentToyInstance : null;

    /// <summary>
    /// Shows a character's face, stretched over the anchor and laid out at once. The id already shown keeps its face.
    /// An id not in the catalogue (logged by the lookup) leaves the anchor as it was; an entry whose face template is
    /// missing or has no <see cref="UIToy"/> at its root raises, with the anchor left empty.
    /// </summary>
    public void ShowToy(string toyId)
    {
        if (toyId == currentToyId && Shown is not null) return;
        var info = ToyData.GetToyInfo(toyId);
        if (info is null) return;
        ClearToy();
        var copy = ResourcesTemplate.Instantiate(info.uiTemplate, Transform);
        var face = copy.GetComponent<UIToy>();
        if (face is null)
        {
            Destroy(copy);
            throw new InvalidOperationException($"The face template '{info.uiTemplate}' of {toyId} has no {nameof(UIToy)} at its root");
        }
        currentToyId = toyId;
        currentToyInstance = face;
        // Switched off and on, the fitter lays the face out inside the anchor now rather than at the next layout pass.
        var fitter = face.aspectFitter ?? copy.GetComponent<RatioFitter>();
        if (fitter is not null)
        {
            fitter.Enabled = false;
            fitter.Enabled = true;
        }
    }

    /// <summary>Destroys the shown face (once: with nothing shown it does nothing). The face is hidden at once and
    /// gone at the end of the frame.</summary>
    public void ClearToy()
    {
        if (string.IsNullOrEmpty(currentToyId)) return;
        var face = currentToyInstance;
        currentToyId = "";
        currentToyInstance = null;
        if (!face.Exists()) return;
        var go = face!.GameObject;
        go.SetActive(false);
        Destroy(go);
    }

    /// <summary>The shown face's eyes take the character's sprite of the style; with no face shown nothing happens.</summary>
    public void SetEyes(ToyEyes eyeStyle)
    {
        var face = Shown;
        if (face is null || !face.eyesImage.Exists()) return;
        face.eyesImage.Sprite = ToyData.GetEyeSprite(currentToyId, eyeStyle);
    }
}
