/*
 * A small World is drawn two ways and the two lists of calls must be equal. DrawAndCompare runs
 * WorldPass.Draw into one Recorder and ReferenceDraw, which keeps nothing between frames, into
 * another. One test draws twice, makes a single named change and compares again; the other makes
 * random changes over 1500 frames on one world. Since WorldPass may reuse quads from earlier
 * frames, the order of draws and changes is part of what is tested.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>The world pass draws a sprite's kept screen quad again while nothing it came from has changed. Whatever
/// changes between frames, what it draws must be exactly what a walk that works every renderer out afresh draws:
/// the same calls in the same order, vertex for vertex.</summary>
public sealed class WorldPassKeptQuadTests
{
    /// <summary>One draw call as the pass made it: a quad's four corners, or triangles' vertices.</summary>
    private readonly record struct Call(string Kind, Texture? Texture, DrawVertex A, DrawVertex B, DrawVertex C, DrawVertex D, int Count);

    /// <summary>
    /// Turns each draw into a Call, a record struct, so that two calls can be compared with == over
    /// all their fields. Clips are not recorded.
    /// </summary>
    private sealed class Recorder : IDrawContext
    {
        public readonly List<Call> Calls = new();
        public void DrawQuad(Texture? texture, in DrawVertex bl, in DrawVertex tl, in DrawVertex tr, in DrawVertex br) =>
            Calls.Add(new Call("quad", texture, bl, tl, tr, br, 4));
        /// <summary>
        /// Triangles are reduced to their first and last vertices and the vertex count, so the span
        /// must hold at least one vertex.
        /// </summary>
        public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) =>
            Calls.Add(new Call("triangles", texture, vertices[0], vertices[^1], default, default, vertices.Length));
        public void DrawText(Font font, string text, float pixelSize, Vector2 topLeft, Color color, float rotationDegrees = 0f) =>
            Calls.Add(new Call("text:" + text, null, default, default, default, default, 0));
        public void SetClip(Rect? screenRect) { }
    }

    /// <summary>The straightforward walk: every active-and-enabled renderer made, sorted by layer, order and
    /// registration, each sprite worked out from its transform, sprite and the camera as they are now.</summary>
    private static void ReferenceDraw(IDrawContext ctx, Camera camera, IEnumerable<Renderer> made)
    {
        // OrthographicSize is half the visible height in world units, so a screen 1000 pixels high
        // at size 5 gives 100 pixels per unit.
        var ppu = Screen.Height / (camera.OrthographicSize * 2f);
        var cam = camera.Transform.Position;
        var half = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        // The camera's position lands in the middle of the screen, and y is not turned over: a
        // higher world y gives a higher screen y.
        Vector2 ToScreen(Vector2 w) => new((w.X - cam.X) * ppu + half.X, (w.Y - cam.Y) * ppu + half.Y);
        // Sequence comes last so that renderers sharing a layer and an order still have one
        // definite place.
        foreach (var r in made.Where(r => r.IsActiveAndEnabled).OrderBy(r => r.SortingLayerIndex).ThenBy(r => r.SortingOrder).ThenBy(r => r.Sequence))
        {
            if (r is not SpriteRenderer s)
            {
                r.DrawCustom(ctx, new WorldToScreen(new Vector2(cam.X, cam.Y), ppu, half));
                continue;
            }
            var sprite = s.Sprite;
            if (sprite is null || s.Color.a <= 0f) continue;
            var m = s.Transform.LocalToWorld;
            // A zero determinant means the sprite is squashed to a line or a point. A local x
            // scale of 0, for example, makes M11 and M12 both 0, and no call is expected.
            if (m.M11 * m.M22 - m.M12 * m.M21 == 0f) continue;
            var tex = sprite.Texture;
            var pr = sprite.PixelRect;
            // Pixels become fractions of the texture: the rectangle at x = 100, 28 wide, on a
            // texture 128 wide runs from u = 0.78125 to 1.
            float u0 = pr.x / tex.Width, u1 = (pr.x + pr.width) / tex.Width;
            float v0 = pr.y / tex.Height, v1 = (pr.y + pr.height) / tex.Height;
            // Flipping swaps texture coordinates and leaves the corners alone, so the quad stays
            // in place even when the pivot is off centre.
            if (s.FlipX) (u0, u1) = (u1, u0);
            if (s.FlipY) (v0, v1) = (v1, v0);
            var sliced = s.DrawMode == SpriteDrawMode.Sliced;
            // A sliced sprite takes its extent from Size instead of the picture. With pivot (0.25,
            // 0.75) and size (1.5, 0.7) the rectangle starts at (-0.375, -0.525). Without a border
            // it then goes on to the plain quad below, stretched to this rectangle.
            var b = sliced ? new Rect(-sprite.Pivot.X * s.Size.X, -sprite.Pivot.Y * s.Size.Y, s.Size.X, s.Size.Y) : sprite.Bounds;
            if (sliced && sprite.HasBorder)
            {
                // The same mapping as ToScreen, written as one matrix. Vectors multiply from the
                // left, so the factors apply in reading order: the object's transform, minus the
                // camera, times the scale, plus half the screen.
                var toScreen = m * Matrix3x2.CreateTranslation(-cam.X, -cam.Y) * Matrix3x2.CreateScale(ppu) * Matrix3x2.CreateTranslation(half);
                NineSlice.Draw(ctx, sprite, b, 1f / sprite.PixelsPerUnit, s.Color, toScreen);
                continue;
            }
            var c = s.Color;
            // The corners go bottom left, top left, top right, bottom right, the order DrawQuad
            // takes. The lower corners get v1, because v grows downwards on the picture while y
            // grows upwards in the world.
            ctx.DrawQuad(tex,
                new DrawVertex(ToScreen(Vector2.Transform(new Vector2(b.xMin, b.yMin), m)), new Vector2(u0, v1), c),
                new DrawVertex(ToScreen(Vector2.Transform(new Vector2(b.xMin, b.yMax), m)), new Vector2(u0, v0), c),
                new DrawVertex(ToScreen(Vector2.Transform(new Vector2(b.xMax, b.yMax), m)), new Vector2(u1, v0), c),
                new DrawVertex(ToScreen(Vector2.Transform(new Vector2(b.xMax, b.yMin), m)), new Vector2(u1, v1), c));
        }
    }

    /// <summary>A small world: three parents (one nested in another) carrying sprites, sprites at the root, a line
    /// between them, two textures, a sprite with a nine-slice border and one cut from a corner of a texture.</summary>
    private sealed class World
    {
        public readonly Camera Camera;
        public readonly List<GameObject> Parents = new();
        public readonly List<SpriteRenderer> Sprites = new();
        public readonly List<Renderer> Made = new();
        public readonly Sprite?[] Pictures;
        public readonly Texture Second;

        public World()
        {
            SortingLayers.Define("Back", "Default", "Front");
            var cam = new GameObject("Camera") { Tag = "MainCamera" };
            Camera = cam.AddComponent<Camera>();
            var first = new Texture(64, 32, "First");
            Second = new Texture(128, 128, "Second");
            // Index 0 is null so that a random pick can also take a sprite's picture away. The
            // entries are shared between renderers, so moving one picture on its texture affects
            // several of them.
            Pictures = new Sprite?[]
            {
                null,
                Sprite.Whole(first),
                new Sprite(first, new Rect(8, 4, 24, 20), new Vector2(0.25f, 0.75f), 50f),
                new Sprite(Second, new Rect(0, 0, 96, 96), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 12, 14, 16)),
                new Sprite(Second, new Rect(100, 90, 28, 38), new Vector2(0f, 1f), 20f),
            };
            for (var p = 0; p < 3; p++)
            {
                var parent = new GameObject("Parent" + p);
                parent.Transform.LocalPosition = new Vector3(p - 1f, 0.5f * p, 0);
                Parents.Add(parent);
            }
            // Passing false keeps the local position, so the nested parent ends at (0, 0.5) + (1,
            // 1) = (1, 1.5), and whatever happens to parent 1 reaches the sprites of both.
            Parents[2].Transform.SetParent(Parents[1].Transform, false);
            for (var i = 0; i < 14; i++)
            {
                var go = new GameObject("Sprite" + i);
                // The first ten sprites go round the three parents and the last four stay at the
                // root, where no parent's change reaches them.
                if (i < 10) go.Transform.SetParent(Parents[i % 3].Transform, false);
                go.Transform.LocalPosition = new Vector3(0.3f * i - 2f, 0.1f * i, 0);
                go.Transform.LocalRotation = 17f * i;
                var s = go.AddComponent<SpriteRenderer>();
                s.Sprite = Pictures[1 + i % 4];
                // Only the orders -1, 0 and 1 occur, so many sprites tie and the registration
                // order has to decide between them.
                s.SortingOrder = i % 3 - 1;
                s.Color = new Color(1f, 1f - 0.05f * i, 0.5f, 1f);
                // This picks sprites 3, 8 and 13, none of which has the bordered picture at the
                // start; sliced drawing with a border comes in through later changes.
                if (i % 5 == 3) { s.DrawMode = SpriteDrawMode.Sliced; s.Size = new Vector2(1.5f, 0.7f); }
                Sprites.Add(s);
                Made.Add(s);
            }
            var line = new GameObject("Line").AddComponent<LineRenderer>();
            line.PositionCount = 2;
            line.SetPosition(0, new Vector3(-1, -1, 0));
            line.SetPosition(1, new Vector3(1, 2, 0));
            // The line is in Made but not in Sprites, so the reference walk draws it while the
            // tests never pick it for a change.
            Made.Add(line);
        }

        /// <summary>Draws a frame both ways and fails on the first difference.</summary>
        public void DrawAndCompare(string what)
        {
            var pass = new Recorder();
            WorldPass.Draw(pass, Camera);
            var reference = new Recorder();
            ReferenceDraw(reference, Camera, Made);
            // The counts are compared first, so the loop below can index both lists and a missing
            // call is reported as such.
            Assert.True(reference.Calls.Count == pass.Calls.Count, $"{what}: {pass.Calls.Count} calls drawn, {reference.Calls.Count} in the reference walk");
            for (var i = 0; i < pass.Calls.Count; i++)
                Assert.True(reference.Calls[i] == pass.Calls[i], $"{what}: call {i} differs: {pass.Calls[i]} against {reference.Calls[i]}");
        }
    }

    /// <summary>Each change a frame can bring, made on a world drawn twice before (so every quad is kept).</summary>
    public static readonly TheoryData<string> Changes = new()
    {
        "disable", "enable again", "deactivate parent", "deactivate nested parent", "reparent child", "reparent to root keeping local",
        "sorting order", "sorting layer", "sprite", "sprite to none", "sprite to bordered", "colour", "colour alpha 0", "flip x", "flip y",
        "draw mode", "slice size", "move parent", "turn nested parent", "scale to nothing", "scale child", "camera move", "camera zoom",
        "sprite moved on its texture", "nothing",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_after_a_change_draws_what_a_fresh_walk_draws(string change)
    {
        using var host = new HeadlessHost();
        var w = new World();
        w.DrawAndCompare("first frame");
        w.DrawAndCompare("second frame");
        // Sprite 4 starts with Pictures[1] and the sorting order 4 % 3 - 1 = 0, so the cases that
        // set another sprite or order give it values it didn't have.
        var s = w.Sprites[4]; // under parent 1, with the corner sprite
        switch (change)
        {
            case "disable": s.Enabled = false; break;
            // Cases that go there and back draw in between; otherwise the pass would only ever see
            // the state it already knew.
            case "enable again": s.Enabled = false; w.DrawAndCompare("disabled"); s.Enabled = true; break;
            case "deactivate parent": w.Parents[1].SetActive(false); break;
            case "deactivate nested parent": w.Parents[2].SetActive(false); w.DrawAndCompare("deactivated"); w.Parents[2].SetActive(true); break;
            case "reparent child": s.Transform.SetParent(w.Parents[0].Transform); break;
            case "reparent to root keeping local": s.Transform.SetParent(null, false); break;
            case "sorting order": s.SortingOrder = -5; break;
            case "sorting layer": s.SortingLayerName = "Back"; break;
            case "sprite": s.Sprite = w.Pictures[2]; break;
            case "sprite to none": s.Sprite = null; w.DrawAndCompare("no sprite"); s.Sprite = w.Pictures[1]; break;
            case "sprite to bordered": s.Sprite = w.Pictures[3]; s.DrawMode = SpriteDrawMode.Sliced; break;
            case "colour": s.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f); break;
            case "colour alpha 0": s.Color = new Color(1, 1, 1, 0); w.DrawAndCompare("transparent"); s.Color = Color.White; break;
            case "flip x": s.FlipX = true; break;
            case "flip y": s.FlipY = true; break;
            case "draw mode": s.DrawMode = SpriteDrawMode.Sliced; break;
            // Sprite 3 is used because it is already sliced, so its size alone changes what is
            // drawn.
            case "slice size": w.Sprites[3].Size = new Vector2(3f, 0.2f); break;
            // No renderer is touched here: the change must reach the kept quads of sprites under
            // parent 1, and under parent 2 nested in it, through their transforms.
            case "move parent": w.Parents[1].Transform.LocalPosition += new Vector3(0.25f, -0.5f, 0); break;
            case "turn nested parent": w.Parents[1].Transform.LocalRotation += 30f; break;
            // At x scale 0 these sprites drop out of the frame, and at 2 they must come back with
            // new corners rather than the ones kept from before.
            case "scale to nothing": w.Parents[1].Transform.LocalScale = new Vector3(0, 1, 1); w.DrawAndCompare("flat"); w.Parents[1].Transform.LocalScale = new Vector3(2, 1, 1); break;
            case "scale child": s.Transform.LocalScale = new Vector3(1.5f, -0.5f, 1); break;
            case "camera move": w.Camera.Transform.Position += new Vector3(0.5f, 0.125f, 0); break;
            case "camera zoom": w.Camera.OrthographicSize = 3.5f; break;
            // The Sprite object is changed in place while its renderers, sprites 3, 7 and 11,
            // still hold the same reference, so comparing references would not reveal it.
            case "sprite moved on its texture": w.Pictures[4]!.MoveTo(w.Second, new Rect(2, 2, 28, 38)); break;
            case "nothing": break;
        }
        w.DrawAndCompare(change);
        // The frame after the change may reuse what was just worked out, so this catches a wrong
        // quad that was kept during the change.
        w.DrawAndCompare(change + ", a frame later");
    }

    [Fact]
    public void Frame_after_frame_of_random_changes_draws_what_a_fresh_walk_draws()
    {
        using var host = new HeadlessHost();
        var w = new World();
        // The fixed seed repeats the same changes on each run, so the frame number in a failure
        // message is enough to find the frame again.
        var random = new Random(2024);
        var layers = new[] { "Back", "Default", "Front" };
        for (var frame = 0; frame < 1500; frame++)
        {
            // Most frames change little: a few changes, or none (every quad kept).
            var changes = random.Next(4);
            for (var k = 0; k < changes; k++)
            {
                var s = w.Sprites[random.Next(w.Sprites.Count)];
                // One time in three the move, turn or scale below goes to a parent and so to all
                // that hangs under it; the other cases that change a sprite use s itself.
                var t = random.Next(3) == 0 ? w.Parents[random.Next(3)].Transform : s.Transform;
                switch (random.Next(15))
                {
                    case 0: s.Enabled = !s.Enabled; break;
                    case 1: w.Parents[random.Next(3)].SetActive(random.Next(3) != 0); break;
                    case 2:
                        var to = random.Next(4) == 0 ? null : w.Parents[random.Next(3)].Transform;
                        // The check keeps a sprite from being hung under its own descendant. The
                        // random flag chooses between keeping the world placement and keeping the
                        // local one.
                        if (to is null || !to.IsChildOf(s.Transform)) s.Transform.SetParent(to, random.Next(2) == 0);
                        break;
                    case 3: s.SortingOrder = random.Next(-2, 3); break;
                    case 4: s.SortingLayerName = layers[random.Next(layers.Length)]; break;
                    case 5: s.Sprite = w.Pictures[random.Next(w.Pictures.Length)]; break;
                    // An alpha of exactly 0 comes up about one time in three, so sprites often
                    // leave the frame and return.
                    case 6: s.Color = new Color(random.NextSingle(), random.NextSingle(), 1f, random.Next(3) == 0 ? 0f : random.NextSingle()); break;
                    case 7: if (random.Next(2) == 0) s.FlipX = !s.FlipX; else s.FlipY = !s.FlipY; break;
                    case 8: s.DrawMode = random.Next(2) == 0 ? SpriteDrawMode.Simple : SpriteDrawMode.Sliced; s.Size = new Vector2(random.NextSingle() * 2f, random.NextSingle() * 2f); break;
                    case 9: t.LocalPosition += new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0); break;
                    case 10: t.LocalRotation += random.NextSingle() * 90f; break;
                    // About one time in six the x scale is 0, which flattens the object and its
                    // children until another scale is drawn for it.
                    case 11: t.LocalScale = new Vector3(random.Next(6) == 0 ? 0f : 0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 1); break;
                    case 12: w.Camera.Transform.Position += new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0); break;
                    case 13: w.Camera.OrthographicSize = 3f + random.NextSingle() * 4f; break;
                    // The corner stays below (90, 80), so the 28 by 38 rectangle ends at 117 at
                    // most and fits the 128 by 128 texture.
                    default: w.Pictures[4]!.MoveTo(w.Second, new Rect(random.Next(0, 90), random.Next(0, 80), 28, 38)); break;
                }
            }
            // Frames without a change are compared too, since those are the ones that can reuse
            // the most.
            w.DrawAndCompare($"frame {frame}");
        }
    }
}
