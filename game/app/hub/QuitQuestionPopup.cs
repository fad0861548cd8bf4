using Rattlejar.App.UI;

namespace Rattlejar.App.Hub;

/// <summary>
/// The question the back key asks at the hub's root screen: leave the game, or stay. Leaving quits the game (which
/// saves, as closing the window does); staying, the close button or the back key again close the question.
/// </summary>
public sealed class QuitQuestionPopup : Popup
{
    /// <summary>Leave: quits the game.</summary>
    public void OnLeavePressed()
    {
        Log.Info("Leaving the game from the hub");
        Hide();
        Application.Quit();
    }

    /// <summary>Stay: closes the question.</summary>
    public void OnStayPressed() => Hide();
}
