/*
 * Checks how two flags load from and save to JSON text. They sit in the static FtueState, so a new
 * ProgressSaver and the Mark methods act on the same values, and each test opens a SaveHost before
 * touching them. The second test also goes through PlayerProgressController to show when marked
 * flags reach the store.
 */
using Rattlejar.App.Save;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Tests.App.Save;

namespace Rattlejar.Tests.Powers;

public sealed class FtueControllerTests
{
    /// <summary>
    /// The third record holds a key with no flag of its own, which is dropped on saving without a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("{\"hasCompletedGameTutorial\":true,\"hasSeenBosunMail\":true}", true, true, "{\"hasCompletedGameTutorial\":true,\"hasSeenBosunMail\":true}")]
    [InlineData("{\"hasCompletedGameTutorial\":true}", true, false, "{\"hasCompletedGameTutorial\":true,\"hasSeenBosunMail\":false}")]
    [InlineData("{\"hasSeenBosunMail\":true,\"retired\":1}", false, true, "{\"hasCompletedGameTutorial\":false,\"hasSeenBosunMail\":true}")]
    [InlineData("{}", false, false, "{\"hasCompletedGameTutorial\":false,\"hasSeenBosunMail\":false}")]
    public void The_saved_flags_load_a_missing_key_as_false_and_save_in_the_fixed_form(string saved, bool tutorial, bool bosun, string written)
    {
        using var h = new SaveHost();
        var saver = new FtueController.ProgressSaver();
        saver.LoadData(saved);
        Assert.Equal((tutorial, bosun), (FtueController.FtueState.hasCompletedGameTutorial, FtueController.FtueState.hasSeenBosunMail));
        Assert.Equal(written, saver.GetData());
        Assert.Equal(0, h.Log.Count(LogLevel.Warning) + h.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void Marking_sets_a_flag_for_good_without_saving_and_an_unreadable_record_resets_both()
    {
        using var h = new SaveHost();
        PlayerProgressController.LoadPlayerProgress();
        var stored = SaveHost.Stored;
        Assert.False(FtueController.FtueState.hasCompletedGameTutorial);
        FtueController.MarkGameTutorialCompleted();
        FtueController.MarkHasSeenBosunMail();
        Assert.Equal(stored, SaveHost.Stored);
        PlayerProgressController.SavePlayerProgress();
        // The record is kept as a string inside the larger progress JSON, so its quotes appear
        // here escaped with backslashes.
        Assert.Contains("{\\\"hasCompletedGameTutorial\\\":true,\\\"hasSeenBosunMail\\\":true}", SaveHost.Stored);

        // Both flags are true at this point and the text breaks off after a colon, so the false
        // values below come from the failed load.
        new FtueController.ProgressSaver().LoadData("{\"hasCompletedGameTutorial\":");
        Assert.True(h.Log.HasContaining(LogLevel.Exception, "Invalid data string"));
        Assert.False(FtueController.FtueState.hasCompletedGameTutorial);
        Assert.False(FtueController.FtueState.hasSeenBosunMail);
    }
}
