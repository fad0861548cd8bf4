namespace Rattlejar.Round;

/// <summary>
/// The flat interface face of a character, at the root of its face template: the body picture, the eyes picture
/// (one of the character's eye sprites) and the head feature around them, in a canvas group that callers fade. The
/// root keeps the face's proportions inside whatever rect holds it through its <see cref="aspectFitter"/>.
/// </summary>
public sealed class UIToy : Component
{
    [SerializeField] private CanvasGroup _canvasGroup = null!;

    /// <summary>The body picture.</summary>
    public Image faceImage = null!;

    /// <summary>The eyes picture.</summary>
    public Image eyesImage = null!;

    /// <summary>Keeps the face's width over height inside its holder.</summary>
    public RatioFitter? aspectFitter;

    /// <summary>The face's canvas group (callers fade the whole face with it).</summary>
    public CanvasGroup CanvasGroup { get => _canvasGroup; set => _canvasGroup = value; }
}
