using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as sprite quads, oldest first, in the
/// renderer's sorting layer and order: each particle at its position, size and rotation, tinted by its colour (times
/// the system's colour over life) and <see cref="Renderer.Color"/>. Without a sprite the particles are flat squares.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    private ParticleSystem? _system;

    public Sprite? Sprite { get; set; }

    /// <summary>The system drawn; by default the one on the same object.</summary>
    public ParticleSystem? System
    {
        get => _system is { IsAlive: true } ? _system : _system = GetComponent<ParticleSystem>();
        set => _system = value;
    }

    protected internal override void DrawCustom(IDrawContext ctx, in WorldToScreen view)
    {
        var system = System;
        if (system is null || system.ParticleCount == 0 || Color.a <= 0f) return;
        var sprite = Sprite;
        Texture? tex = null;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f, aspect = 1f;
        if (sprite is not null)
        {
            tex = sprite.Texture;
            var pr = sprite.PixelRect;
            u0 = pr.x / tex.Width; u1 = (pr.x + pr.width) / tex.Width;
            v0 = pr.y / tex.Height; v1 = (pr.y + pr.height) / tex.Height;
            aspect = pr.width > 0f ? pr.height / pr.width : 1f;
        }
        var tint = Color;
        var overLife = system.ColorOverLifetime;
        var sizeOverLife = system.SizeOverLifetime;
        var particles = system.Live;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var age = p.AgeFraction;
            var size = p.StartSize * (sizeOverLife?.Evaluate(age) ?? 1f);
            if (size <= 0f) continue;
            var c = p.StartColor * tint;
            if (overLife is not null) c *= overLife.Evaluate(age);
            if (c.a <= 0f) continue;
            var hx = size * 0.5f;
            var hy = hx * aspect;
            var r = p.Rotation * Mathf.Deg2Rad;
            var cos = MathF.Cos(r);
            var sin = MathF.Sin(r);
            var ax = new Vector2(cos * hx, sin * hx);
            var ay = new Vector2(-sin * hy, cos * hy);
            var centre = new Vector2(p.Position.X, p.Position.Y);
            var bl = new DrawVertex(view.ToScreen(centre - ax - ay), new Vector2(u0, v1), c);
            var tl = new DrawVertex(view.ToScreen(centre - ax + ay), new Vector2(u0, v0), c);
            var tr = new DrawVertex(view.ToScreen(centre + ax + ay), new Vector2(u1, v0), c);
            var br = new DrawVertex(view.ToScreen(centre + ax - ay), new Vector2(u1, v1), c);
            ctx.DrawQuad(tex, bl, tl, tr, br);
        }
    }
}
