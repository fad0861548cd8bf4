/*
 * Tests that a data folder can be locked by one holder at a time, and that a failed attempt gives
 * a null lock and a reason naming the folder. Each test works under its own random temp root,
 * which Dispose deletes if it was created.
 */
namespace Rattlejar.Engine.Tests.Hosting;

public sealed class InstanceLockTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rattlejar-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_root)) Directory.Delete(_root, true); }

    [Fact]
    public void The_lock_is_held_once_and_can_be_taken_again_after_release()
    {
        var folder = Path.Combine(_root, "data");
        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(folder, out var first, out _));
        Assert.Equal(Path.Combine(folder, InstanceLock.FileName), first!.Path);

        // The same process asks again while the first lock is held, so the lock is not re-entrant.
        Assert.Equal(InstanceLock.Outcome.HeldElsewhere, InstanceLock.TryAcquire(folder, out var second, out var why));
        Assert.Null(second);
        Assert.Contains(folder, why);

        first.Dispose();
        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(folder, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_data_folder_that_is_a_file_gives_no_lock_and_a_reason()
    {
        Directory.CreateDirectory(_root);
        var folder = Path.Combine(_root, "data");
        File.WriteAllText(folder, "not a folder");
        Assert.Equal(InstanceLock.Outcome.Unavailable, InstanceLock.TryAcquire(folder, out var held, out var why));
        Assert.Null(held);
        Assert.Contains(folder, why);
        // The failed attempt must leave the user's file as it was.
        Assert.Equal("not a folder", File.ReadAllText(folder));
    }
}
