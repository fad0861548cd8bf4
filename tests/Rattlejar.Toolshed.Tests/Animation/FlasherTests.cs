/*
 * Checks the colour flashes of SpriteFlasher and UIGraphicFlasher by stepping a host through
 * counted frames and reading the colour left on the renderer, image or text. Each test creates its
 * host first, builds an object with a colour target, starts a flash and compares the colour at
 * chosen frames. Expected supplies the linear blend for a frame number, so the step counts hold
 * only for a 0.2 s cycle and the host's frame length; changing either moves the frame on which a
 * cycle ends.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Animation;

public class FlasherTests
{
    private const float F = ToolshedHost.Frame;
    /// <summary>
    /// Red, green and blue differ from each other and from white, so a swapped channel or a flash
    /// that never fades cannot pass for the base.
    /// </summary>
    private static readonly Color Base = new(0.2f, 0.4f, 0.6f, 1f);

    /// <summary>
    /// The renderer is coloured before the flasher is added, since the flasher takes its base
    /// colour from the renderer; adding it first could make it record another colour.
    /// </summary>
    private static (SpriteRenderer renderer, SpriteFlasher flasher) Sprite()
    {
        var go = new GameObject("Flashing");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Color = Base;
        return (renderer, go.AddComponent<SpriteFlasher>());
    }

    // Frames of 1/64 s: a 0.2 s cycle is 12.8 frames, so the 13th frame after the flash is past its end.
    private static Color Expected(int framesAfter) => Color.Lerp(Color.White, Base, framesAfter * F / 0.2f);

    [Fact]
    public void A_single_flash_shows_white_at_once_blends_linearly_back_and_ends_at_exactly_the_base_colour()
    {
        using var host = ToolshedHost.Create();
        var (renderer, flasher) = Sprite();
        Assert.Equal(Base, flasher.baseColor);
        host.Step();

        flasher.Flash(false);
        Assert.Equal(Color.White, renderer.Color);
        Assert.True(flasher.isFlashing);
        for (var k = 1; k <= 12; k++)
        {
            // At k = 12 the blend has gone 12 / 64 / 0.2 = 0.9375 of the way, so the flasher still
            // has to set the last bit itself.
            host.Step();
            Assert.Equal(Expected(k), renderer.Color);
        }
        host.Step();
        // Compares red, green and blue with == so that even a rounding remainder from the blend
        // fails; the message shows the colour found.
        Assert.True(Base.r == renderer.Color.r && Base.g == renderer.Color.g && Base.b == renderer.Color.b, renderer.Color.ToString());
        Assert.False(flasher.isFlashing);
        host.Step(5);
        Assert.Equal(Base, renderer.Color);
    }

    [Fact]
    public void A_repeating_flash_restarts_each_cycle_until_stopped_and_then_ends_its_running_cycle()
    {
        using var host = ToolshedHost.Create();
        var (renderer, flasher) = Sprite();
        flasher.Flash(true);
        for (var cycle = 0; cycle < 3; cycle++)
        {
            // Twelve frames after every restart give the same blend, so the 0.003 s by which the
            // 13th frame overshoots is dropped and not carried into the next cycle.
            host.Step(12);
            Assert.Equal(Expected(12), renderer.Color);
            host.Step(); // past the end: a new cycle starts at the cycle colour
            Assert.Equal(Color.White, renderer.Color);
            Assert.True(flasher.isFlashing);
        }

        host.Step(4);
        // Stopping at frame 4 must not cut the cycle short: the blend still reaches frame 12 and
        // ends on the 13th, this time without a restart.
        flasher.StopRepeatingFlash();
        host.Step(8);
        Assert.Equal(Expected(12), renderer.Color);
        host.Step();
        Assert.Equal(Base, renderer.Color);
        Assert.False(flasher.isFlashing);
    }

    [Fact]
    public void An_override_colour_shows_only_at_the_first_frame_of_each_cycle()
    {
        using var host = ToolshedHost.Create();
        var (renderer, flasher) = Sprite();
        flasher.Flash(Color.Red, true);
        Assert.Equal(Color.Red, renderer.Color);
        host.Step();
        Assert.Equal(Expected(1), renderer.Color); // blends from the flash colour, not the override
        host.Step(12);
        Assert.Equal(Color.Red, renderer.Color); // the next cycle starts at the override
    }

    [Fact]
    public void A_flash_stands_still_while_the_game_is_paused()
    {
        using var host = ToolshedHost.Create();
        var (renderer, flasher) = Sprite();
        flasher.Flash(false);
        host.Step(3);
        Time.TimeScale = 0f;
        host.Step(100);
        Assert.Equal(Expected(3), renderer.Color);
        Time.TimeScale = 1f;
        // The 3 frames before the pause and these 10 make 13, just past the cycle's end; the 100
        // paused frames count for nothing.
        host.Step(10);
        Assert.Equal(Base, renderer.Color);
    }

    [Fact]
    public void The_base_colour_is_kept_from_the_settings_when_not_read_on_start_and_the_ease_curve_shapes_the_blend()
    {
        using var host = ToolshedHost.Create();
        // The settings are made inside the template, so the instance has them before it starts.
        // The image is black while baseColor is not, which shows that the graphic's colour was not
        // read.
        var built = Templates.Register("Tests/Flasher", () =>
        {
            var t = new GameObject("Template", rectTransform: true);
            t.AddComponent<Image>().Color = Color.Black;
            var f = t.AddComponent<UIGraphicFlasher>();
            f.setBaseColorOnStart = false;
            f.baseColor = Base;
            f.flashEase = AnimationCurve.Steps((0f, 0f), (0.5f, 1f)); // white for the first half, then the base
            return t;
        }).Instantiate(null);
        var flasher = built.GetComponent<UIGraphicFlasher>()!;
        var graphic = built.GetComponent<Image>()!;

        Assert.Equal(Base, flasher.baseColor);
        Assert.Equal(Color.Black, graphic.Color); // nothing changes before a flash
        flasher.Flash(false);
        host.Step(6); // u = 0.47
        Assert.Equal(Color.White, graphic.Color);
        host.Step(1); // u = 0.55
        Assert.Equal(Base, graphic.Color);
    }

    [Fact]
    public void A_graphic_flasher_tints_a_text()
    {
        using var host = ToolshedHost.Create();
        var go = new GameObject("Label", rectTransform: true);
        var text = go.AddComponent<UIText>();
        text.Color = Base;
        var flasher = go.AddComponent<UIGraphicFlasher>();
        flasher.Flash(Color.Green, false);
        Assert.Equal(Color.Green, text.Color);
        host.Step(20);
        Assert.Equal(Base, text.Color);
    }

    [Fact]
    public void A_flasher_without_its_colour_target_gives_a_clear_error()
    {
        using var host = ToolshedHost.Create();
        var go = new GameObject("Bare");
        // The object stays inactive to the end, so the error and the later white both come
        // straight from the Flash call, with no frame stepped.
        go.SetActive(false);
        var flasher = go.AddComponent<SpriteFlasher>();
        var e = Assert.Throws<InvalidOperationException>(() => flasher.Flash(false));
        Assert.Equal("SpriteFlasher on 'Bare' has no sprite renderer to flash", e.Message);

        var renderer = go.AddComponent<SpriteRenderer>(); // added later: found on the next use
        flasher.Flash(false);
        Assert.Equal(Color.White, renderer.Color);
    }
}
