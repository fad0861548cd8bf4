/*
 * Drives the objects of a hierarchy from a clip's curves. The constructor fills three arrays that
 * share the track index. For each frame, `ClipTime` can turn elapsed seconds into a time within
 * the clip, and `Sample` evaluates the curves at such a time and writes the results, passing
 * colour channels to `SetChannel`. Paths and colour targets are not looked up again, so a change
 * to the hierarchy or its components needs a new binding to be seen.
 */
using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// A clip's tracks resolved against one animated object: each track's path is looked up once (a path that names no
/// object leaves that track idle) and sampling then writes the values straight into the transforms, colour
/// targets and renderers found, allocating nothing.
/// </summary>
internal sealed class ClipBinding
{
    private readonly ClipTrack[] _tracks;
    private readonly GameObject?[] _targets;
    private readonly object?[] _colorTargets;

    public ClipBinding(AnimationClip clip, GameObject root)
    {
        Clip = clip;
        Root = root;
        var n = clip.Tracks.Count;
        _tracks = new ClipTrack[n];
        _targets = new GameObject?[n];
        _colorTargets = new object?[n];
        for (var i = 0; i < n; i++)
        {
            var track = clip.Tracks[i];
            _tracks[i] = track;
            var go = track.Path.Length == 0 ? root : root.Transform.Find(track.Path)?.GameObject;
            _targets[i] = go;
            // The range test relies on the four colour members of `ClipProperty` having
            // consecutive values. A colour target is preferred over a renderer, and the entry
            // stays null if the object has neither.
            if (go is not null && track.Property is >= ClipProperty.ColorR and <= ClipProperty.ColorA)
                _colorTargets[i] = (object?)go.GetComponent<IColorTarget>() ?? go.GetComponent<Renderer>();
        }
    }

    public AnimationClip Clip { get; }
    public GameObject Root { get; }

    /// <summary>The clip time to sample for <paramref name="time"/> seconds since the clip began.</summary>
    public static float ClipTime(AnimationClip clip, bool loop, double time)
    {
        double len = clip.Length;
        if (len <= 0.0) return 0f;
        if (time <= 0.0) return 0f;
        if (!loop) return (float)Math.Min(time, len);
        // With a length of 2, time 5 gives 1 and time 4 gives 0: a looping clip wraps to its start
        // exactly at its length, where a non-looping one holds 2.
        return (float)(time % len);
    }

    public void Sample(float t)
    {
        for (var i = 0; i < _tracks.Length; i++)
        {
            var go = _targets[i];
            // A target found at construction may have been destroyed since, so this is checked on
            // each sample.
            if (go is null || !go.IsAlive) continue;
            var track = _tracks[i];
            var v = track.Curve.Evaluate(t);
            var tr = go.Transform;
            switch (track.Property)
            {
                // Reading, changing one axis and writing back keeps what other tracks set on the
                // remaining axes. If two tracks drive the same axis, the later one wins.
                case ClipProperty.LocalPositionX: { var p = tr.LocalPosition; p.X = v; tr.LocalPosition = p; break; }
                case ClipProperty.LocalPositionY: { var p = tr.LocalPosition; p.Y = v; tr.LocalPosition = p; break; }
                case ClipProperty.LocalPositionZ: { var p = tr.LocalPosition; p.Z = v; tr.LocalPosition = p; break; }
                case ClipProperty.LocalScaleX: { var s = tr.LocalScale; s.X = v; tr.LocalScale = s; break; }
                case ClipProperty.LocalScaleY: { var s = tr.LocalScale; s.Y = v; tr.LocalScale = s; break; }
                case ClipProperty.LocalScaleXY: { var s = tr.LocalScale; s.X = v; s.Y = v; tr.LocalScale = s; break; }
                case ClipProperty.LocalRotation: tr.LocalRotation = v; break;
                case ClipProperty.AnchoredPositionX:
                    if (tr is RectTransform rx) { var a = rx.AnchoredPosition; a.X = v; rx.AnchoredPosition = a; }
                    break;
                case ClipProperty.AnchoredPositionY:
                    if (tr is RectTransform ry) { var a = ry.AnchoredPosition; a.Y = v; ry.AnchoredPosition = a; }
                    break;
                case ClipProperty.ColorR: case ClipProperty.ColorG: case ClipProperty.ColorB: case ClipProperty.ColorA:
                    SetChannel(_colorTargets[i], track.Property, v);
                    break;
                // Inactive objects are still sampled, which lets a later key switch the object on
                // again.
                case ClipProperty.Active: go.SetActive(v > 0.5f); break;
                // A custom track must have its `Apply` set.
                case ClipProperty.Custom: track.Apply!(go, v); break;
            }
        }
    }

    private static void SetChannel(object? target, ClipProperty channel, float v)
    {
        Color c;
        switch (target)
        {
            case IColorTarget ct: c = ct.Color; break;
            case Renderer r: c = r.Color; break;
            default: return;
        }
        switch (channel)
        {
            case ClipProperty.ColorR: c.r = v; break;
            case ClipProperty.ColorG: c.g = v; break;
            case ClipProperty.ColorB: c.b = v; break;
            default: c.a = v; break;
        }
        // The first switch has already returned for anything else, so the cast to `Renderer`
        // holds.
        if (target is IColorTarget ct2) ct2.Color = c;
        else ((Renderer)target).Color = c;
    }
}
