namespace Rattlejar.Engine;

/// <summary>Resets of the engine parts that hold state of their own, in one place so none is forgotten.</summary>
internal static class EngineParts
{
    internal static void ResetAll(HostOptions options)
    {
        Input.Reset();
        EventSystem.Reset();
        RenderRegistry.Reset();
        WorldPass.Reset();
        SortingLayers.Reset();
        Camera.ResetAll();
        RenderPipeline.Reset();
        FontLibrary.ResetForHost();
        ScalableBufferManager.Reset();
        FrameTimingManager.Reset();
        Platform.Reset(headless: false);
        Preferences.Reset();
        Resources.Reset(options.ContentRoot);
        Physics2D.Reset();
        Tweens.Reset();
        Animator.ResetAll();
        TimelinePlayer.ResetAll();
        ParticleSystem.ResetAll();
        UISystem.Reset(); // after the render pipeline and the event system: it registers its pass and frame system there
    }
}
