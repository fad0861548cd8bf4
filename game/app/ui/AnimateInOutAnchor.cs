using Rattlejar.App.Media;

namespace Rattlejar.App.UI;

/// <summary>
/// The anchor of a screen or popup that is made on first use: its template (whose root carries an
/// <see cref="AnimateInOut"/>) is made under the template anchor the first time the view is shown, and the copy is
/// kept for later shows.
/// </summary>
public class AnimateInOutAnchor : Component
{
    public ResourcesTemplateAnchor? templateAnchor;

    /// <summary>The view's <see cref="AnimateInOut"/>; null until the first show.</summary>
    public AnimateInOut? AnimateInstance { get; private set; }

    /// <summary>Shows the view, making it first if needed; null (with an error) when the template's root has no
    /// <see cref="AnimateInOut"/>.</summary>
    public AnimateInOut? Show(bool doSnap)
    {
        var anchor = templateAnchor ??= GetComponent<ResourcesTemplateAnchor>();
        if (anchor is null)
        {
            Log.Exception(new InvalidOperationException($"AnimateInOutAnchor on '{Name}' has no template anchor"));
            return null;
        }
        AnimateInstance = anchor.GetOrCreateInstance().GetComponent<AnimateInOut>();
        if (AnimateInstance is null)
        {
            Log.Exception(new InvalidOperationException("Loaded inout anchor but not component"));
            return null;
        }
        AnimateInstance.AnimateIn(doSnap, null);
        return AnimateInstance;
    }

    /// <summary>Hides the view if it has been made (and not destroyed since).</summary>
    public void Hide(bool doSnap)
    {
        if (AnimateInstance.Exists()) AnimateInstance!.AnimateOut(doSnap, null);
    }
}
