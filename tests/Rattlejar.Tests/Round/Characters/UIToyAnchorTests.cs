/*
 * Checks that an anchor holds at most one character face, fits it to its own size, and drops or
 * replaces it when the id changes, the anchor is cleared or the face is destroyed elsewhere. A
 * destroy takes effect at once outside a frame but waits for the frame's end inside an update.
 * Tests that depend on this pass their calls to RunInFrame, which hands them to an InFrame
 * component and steps the host once. DestroyCounter counts in a static field, so the test using it
 * sets it to zero first.
 */
using System.Numerics;
using Rattlejar.Content.Art;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.Round;

/// <summary>The characters' interface faces and the anchor that owns one at a time.</summary>
public sealed class UIToyAnchorTests
{
    private const string Barton = "Neonrun_Barton", Plum = "Plumtoe_Plum";

    /// <summary>Counts the destructions of the faces it is put on.</summary>
    private sealed class DestroyCounter : Component
    {
        public static int Count;
        protected override void OnDestroy() => Count++;
    }

    /// <summary>Runs an action once, inside the update phase of the next frame (where destroys are deferred).</summary>
    private sealed class InFrame : Component
    {
        public Action? action;

        protected override void Update()
        {
            // The field is emptied before the call, so a later frame cannot run the action again,
            // even if it throws.
            var a = action;
            action = null;
            a?.Invoke();
        }
    }

    /// <summary>A 300 × 300 anchor on a screen canvas.</summary>
    private static UIToyAnchor MakeAnchor()
    {
        var canvas = GameHost.MakeCanvas();
        // The object needs a RectTransform from the start, since the anchor's size is set through
        // it on the next line.
        var go = new GameObject("ToyAnchor", canvas.Transform, rectTransform: true);
        go.RectTransform!.SizeDelta = new Vector2(300, 300);
        return go.AddComponent<UIToyAnchor>();
    }

    private static void RunInFrame(RoundHost rh, Action action)
    {
        var runner = new GameObject("InFrame").AddComponent<InFrame>();
        runner.action = action;
        rh.Host.Step();
        // An emptied field proves that the update ran; without this check, assertions inside an
        // action that was never called would pass unnoticed.
        Assert.Null(runner.action);
    }

    [Fact]
    public void Showing_a_face_fills_the_anchor_at_the_faces_aspect_at_once_and_the_same_id_keeps_it()
    {
        using var rh = new RoundHost(loadGame: false);
        var anchor = MakeAnchor();
        anchor.ShowToy(Barton);

        var face = anchor.currentToyInstance!;
        Assert.Equal(Barton, anchor.currentToyId);
        Assert.Same(anchor.Transform, face.Transform.Parent);
        Assert.Same(face.CanvasGroup, anchor.CanvasGroup);
        Assert.Same(face.faceImage, anchor.FaceImage);
        Assert.Same(face.eyesImage, anchor.EyesImage);
        Assert.Same(ToyData.GetSprite(ToyAtlas.BodySprite(Barton)), anchor.FaceImage!.Sprite);
        Assert.Same(ToyData.GetEyeSprite(Barton, ToyEyes.Idle), anchor.EyesImage!.Sprite);
        // Laid out before any frame: the full height of the anchor, narrower by the face's aspect, centred, scale 1.
        var rect = face.GameObject.RectTransform!;
        // The anchor is square and the face narrower than tall, so height is the limit: 300 high
        // and 300 times the aspect wide.
        Assert.Equal(300f, rect.Size.Y, 3);
        Assert.Equal(300f * UIToyTemplates.Aspect, rect.Size.X, 3);
        Assert.Equal(Vector2.Zero, new Vector2(rect.LocalPosition.X, rect.LocalPosition.Y));
        Assert.Equal(Vector3.One, rect.LocalScale);

        anchor.ShowToy(Barton);
        Assert.Same(face, anchor.currentToyInstance);
        Assert.Equal(1, anchor.Transform.ChildCount);
        // A destroy or rebuild put off to the frame's end would show only after a step, so the
        // face is checked again here.
        rh.Host.Step();
        Assert.True(face.IsAlive);

        // The anchor resized later: the face follows at the next layout update.
        anchor.GameObject.RectTransform!.SizeDelta = new Vector2(100, 400);
        rh.Host.Step();
        // At 100 by 400 the width is the limit instead: the face is 100 wide and its height
        // follows from dividing by the aspect, which leaves part of the anchor's height unused.
        Assert.Equal(100f, rect.Size.X, 3);
        Assert.Equal(100f / UIToyTemplates.Aspect, rect.Size.Y, 3);
    }

    [Fact]
    public void Another_id_destroys_the_old_face_before_the_new_one_is_made()
    {
        using var rh = new RoundHost(loadGame: false);
        var plum = ToyData.GetToyInfo(Plum)!;
        // Captured by the builder below, which reads it whenever a Plum face is made, so it must
        // hold the face being replaced before each ShowToy(Plum).
        UIToy? oldFace = null;
        var oldShownWhileBuilding = new List<bool>();
        // The new face's builder looks at the old face at the moment the new one is made.
        Templates.Register(plum.uiTemplate, () =>
        {
            // Adds one entry per Plum face built, so the list's length also shows how often the
            // builder ran. An entry is false if the old face is either destroyed or merely
            // inactive.
            oldShownWhileBuilding.Add(oldFace!.IsAlive && oldFace.GameObject.ActiveInHierarchy);
            return UIToyTemplates.BuildFace(plum);
        });
        var anchor = MakeAnchor();

        // Outside a frame destroys are immediate.
        anchor.ShowToy(Barton);
        oldFace = anchor.currentToyInstance;
        anchor.ShowToy(Plum);
        Assert.False(oldFace!.IsAlive);
        Assert.Equal(new[] { false }, oldShownWhileBuilding);
        Assert.Equal(Plum, anchor.currentToyId);
        Assert.Same(ToyData.GetSprite(ToyAtlas.BodySprite(Plum)), anchor.FaceImage!.Sprite);

        // Inside a frame the old face is hidden at once and destroyed at the frame's end.
        anchor.ShowToy(Barton);
        oldFace = anchor.currentToyInstance;
        UIToy? newFace = null;
        RunInFrame(rh, () =>
        {
            anchor.ShowToy(Plum);
            newFace = anchor.currentToyInstance;
            // The old face is still alive inside the frame, so the second false in the list can
            // only come from its being inactive when the new one was built.
            Assert.True(oldFace!.IsAlive);
        });
        Assert.Equal(new[] { false, false }, oldShownWhileBuilding);
        Assert.False(oldFace!.IsAlive);
        Assert.True(newFace!.IsAlive);
        Assert.Equal(1, anchor.Transform.ChildCount);
    }

    [Fact]
    public void Clearing_twice_destroys_once_and_empties_every_read()
    {
        using var rh = new RoundHost(loadGame: false);
        // The count is static and would otherwise carry over from earlier use.
        DestroyCounter.Count = 0;
        var anchor = MakeAnchor();
        anchor.ShowToy(Barton);
        var face = anchor.currentToyInstance!;
        face.GameObject.AddComponent<DestroyCounter>();

        // Inside a frame the first clear only schedules the destroy, so the second one runs while
        // the old face still exists. The anchor must have let go of it already.
        RunInFrame(rh, () =>
        {
            anchor.ClearToy();
            anchor.ClearToy();
        });
        Assert.Equal(1, DestroyCounter.Count);
        Assert.False(face.IsAlive);
        Assert.Equal("", anchor.currentToyId);
        Assert.Null(anchor.currentToyInstance);
        Assert.Null(anchor.CanvasGroup);
        Assert.Null(anchor.FaceImage);
        Assert.Null(anchor.EyesImage);
        // Clearing an empty anchor does nothing, outside a frame too.
        anchor.ClearToy();
        Assert.Equal(1, DestroyCounter.Count);

        // Cleared, the same id makes a new face.
        anchor.ShowToy(Barton);
        Assert.NotNull(anchor.currentToyInstance);
        Assert.NotSame(face, anchor.currentToyInstance);
    }

    [Fact]
    public void Eyes_follow_the_style_only_while_a_face_is_shown()
    {
        using var rh = new RoundHost(loadGame: false);
        var anchor = MakeAnchor();
        anchor.SetEyes(ToyEyes.Dead);
        anchor.SetEyes((ToyEyes)9);           // nothing shown: not even a bad style is looked at
        Assert.Equal(0, anchor.Transform.ChildCount);

        anchor.ShowToy(Barton);
        // Goes through the enum itself, so a newly added style is tested without a change here.
        foreach (var style in Enum.GetValues<ToyEyes>())
        {
            anchor.SetEyes(style);
            Assert.Same(ToyData.GetEyeSprite(Barton, style), anchor.EyesImage!.Sprite);
        }
        // With a face shown the style is looked up, so the value ignored above now throws. The
        // start of the message is compared letter for letter.
        var bad = Assert.Throws<ArgumentException>(() => anchor.SetEyes((ToyEyes)9));
        Assert.StartsWith("Unkown toy eye style", bad.Message);

        anchor.ClearToy();
        // After a clear the anchor ignores eye changes again, as it did before its first face.
        anchor.SetEyes(ToyEyes.Idle);
        Assert.Null(anchor.EyesImage);
    }

    [Fact]
    public void An_unknown_id_keeps_the_face_and_a_face_destroyed_elsewhere_is_made_again()
    {
        using var rh = new RoundHost(loadGame: false);
        var anchor = MakeAnchor();
        anchor.ShowToy(Barton);
        var face = anchor.currentToyInstance!;

        // An unknown id is logged, not thrown, and changes neither the id nor the face; only
        // ClearToy empties the anchor.
        anchor.ShowToy("Nope_Nobody");
        Assert.True(rh.Log.Has(LogLevel.Error, "No info found for toy: Nope_Nobody"));
        Assert.Equal(Barton, anchor.currentToyId);
        Assert.Same(face, anchor.currentToyInstance);

        // Destroyed without the anchor being told, and at once, as no frame is running. The
        // anchor's reads must notice the dead face and give null.
        EngineObject.Destroy(face.GameObject);
        Assert.Null(anchor.FaceImage);
        // The id is the one shown last, so comparing ids alone would keep the dead face; the
        // anchor must also see that its instance is gone.
        anchor.ShowToy(Barton);
        Assert.True(anchor.currentToyInstance!.IsAlive);
        Assert.Equal(1, anchor.Transform.ChildCount);
    }

    [Fact]
    public void Every_character_has_a_face_of_its_own_parts_with_nothing_drawn_blank()
    {
        using var rh = new RoundHost(loadGame: false);
        var anchor = MakeAnchor();
        // One anchor serves all the characters, so each pass also replaces the face of the one
        // before.
        foreach (var info in ToyData.Instance.toys)
        {
            Assert.Equal(UIToyTemplates.PathOf(info.id), info.uiTemplate);
            anchor.ShowToy(info.id);
            var face = anchor.currentToyInstance;
            Assert.True(face is not null, info.id);
            // The body sprite is looked up by the character's part set, not directly by its id as
            // in the tests above.
            Assert.Same(ToyData.GetSprite(ToyAtlas.BodySprite(ToyAtlas.PartSet(info))), face!.faceImage.Sprite);
            Assert.Same(ToyData.GetEyeSprite(info, ToyEyes.Idle), face.eyesImage.Sprite);
            var shown = face.GetComponentsInChildren<Image>().ToList();
            // Each image needs a sprite, and none may be a raycast target, so a face does not
            // catch pointer input meant for what lies behind it.
            Assert.All(shown, i => Assert.True(i.Sprite is not null && !i.RaycastTarget, $"{info.id}: {i.GameObject.Name}"));
            Assert.Equal(3, shown.Count);   // the body, the eyes and one head feature
        }
        // ShowToy reports an unknown id only in the log, so the log has to be checked as well.
        Assert.Empty(rh.Log.Lines(LogLevel.Error));
    }
}
