/*
 * Checks a base class that connects a component to the button on its own object, through a small
 * subclass that counts calls. Make builds a canvas with one button and returns the screen point at
 * its centre, which the tests tap through the host. Enabling attaches the click listener and
 * disabling removes it, so the listener count and the clicks must agree after repeated changes.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Components;

public class ButtonBehaviourTests
{
    private sealed class Counter : ButtonBehaviour
    {
        public int Clicks, Activations;
        /// <summary>
        /// The base call is kept so that the activation work of the base class still runs under the
        /// counter.
        /// </summary>
        protected override void OnActivated() { base.OnActivated(); Activations++; }
        protected override void OnButtonClicked() => Clicks++;
    }

    private static (Button button, Counter counter, Vector2 at) Make()
    {
        var canvasGo = new GameObject("Canvas", rectTransform: true);
        canvasGo.AddComponent<Canvas>();
        var go = new GameObject("Button", canvasGo.Transform, rectTransform: true);
        go.RectTransform!.SizeDelta = new Vector2(200, 100);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var counter = go.AddComponent<Counter>();
        return (button, counter, RectTransformUtility.ScreenCenter(go.RectTransform));
    }

    [Fact]
    public void A_click_runs_the_handler_once_while_enabled_also_after_being_disabled_and_enabled_again()
    {
        using var host = ToolshedHost.Create();
        var (button, counter, at) = Make();
        host.Tap(at);
        host.Step();
        Assert.Equal(1, counter.Clicks);

        counter.Enabled = false;
        host.Tap(at);
        host.Step();
        Assert.Equal(1, counter.Clicks);
        Assert.Equal(0, button.OnClick.ListenerCount);

        // Switching on, off and on again would leave two listeners if disabling failed to remove
        // one, and the next tap would then count twice. Activations reach 3: one when added and
        // two here.
        counter.Enabled = true;
        counter.Enabled = false;
        counter.Enabled = true;
        host.Tap(at);
        host.Step();
        Assert.Equal(2, counter.Clicks);
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Equal(3, counter.Activations);
    }

    [Fact]
    public void A_destroyed_button_is_looked_up_again_and_a_missing_one_is_reported()
    {
        using var host = ToolshedHost.Create();
        using var log = Log.Capture();
        var (button, counter, _) = Make();
        Assert.Same(button, counter.Button);
        // Disabled first, so that enabling it later makes it look for a button again, now with
        // none left, and log the error.
        counter.Enabled = false;
        EngineObject.Destroy(button);
        var second = counter.GameObject.AddComponent<Button>();
        Assert.Same(second, counter.Button);

        EngineObject.Destroy(second);
        counter.Enabled = true;
        Assert.True(log.Has(LogLevel.Error, "Counter on 'Button' has no button to listen to"));
    }
}
