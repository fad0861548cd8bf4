using System.Text;
using Microsoft.Xna.Framework.Graphics;
using XMatrix = Microsoft.Xna.Framework.Matrix;

namespace Rattlejar.Engine.Desktop;

/// <summary>
/// The batcher's own shader: premultiplied vertex colour times a texel from one of <see cref="Slots"/> textures bound
/// at once, the texture chosen per vertex by its slot (the vertex position's z, 0 to Slots − 1, or Slots for none; z is otherwise
/// unused in our 2D drawing). Draws of different textures then go to the device as one draw: on a software
/// rasteriser each change of the bound textures costs the frame about as much as the draw's own geometry.
/// <para>The graphics library takes shaders only in its own compiled-effect container; for OpenGL that container
/// holds GLSL source, so the effect is written here as GLSL and packed into the container in code
/// (<see cref="Build"/>): one technique, one pass, a vertex shader reading position, colour and texture coordinate,
/// and a pixel shader with one sampler per slot.</para>
/// <para>The slot travels to the pixel shader in the texture coordinate's third component, not as a varying of its own:
/// a software rasteriser sets up every varying of every triangle on the drawing thread (its interpolation planes,
/// written into the frame's bins), so each one it need not set up is cheaper for the whole frame: a round frame of ~650
/// triangles replayed both ways hands over some 0.025 ms sooner (6–7 %). A triangle's three corners carry the same
/// whole-number slot, so it interpolates to that number at every pixel (its planes have no slope), rounded to the
/// nearest for safety; the coordinate's first two components are interpolated as they were on their own.</para>
/// </summary>
internal static class SlotEffect
{
    /// <summary>Textures one draw can sample: the round's frame draws from about ten (backdrop, board, two toy
    /// atlases, interface atlases, the glyph page, white).</summary>
    public const int Slots = 8;

    /// <summary>The container's format version this graphics library reads (OpenGL profile 0).</summary>
    private const byte ContainerVersion = 11;

    private const string Signature = "MGFX";

    /// <summary>The effect on <paramref name="device"/>, its shaders compiled and linked (by one draw of a triangle
    /// of no area, which shows nothing); its parameters are "WorldViewProj" and "Texture0" … "Texture7". Null where
    /// the device can't have it (sampler arrays indexed per triangle need GLSL 1.30 and the fifth shader model's
    /// extension): the caller keeps its single-texture effect then.</summary>
    public static Effect? Create(GraphicsDevice device)
    {
        Effect? effect = null;
        try
        {
            effect = new Effect(device, Build());
            var nothing = new VertexPositionColorTexture[3];
            var indices = new short[] { 0, 1, 2 };
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, nothing, 0, 3, indices, 0, 1);
            }
            return effect;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library reports a container, shader or program it can't use in several ways, a plain Exception among them.
            Log.Warning("The batcher draws one texture at a time: " + e.Message);
            effect?.Dispose();
            return null;
        }
    }

    /// <summary>Sets the projection.</summary>
    public static void SetProjection(Effect effect, in XMatrix worldViewProj) => effect.Parameters[0].SetValue(worldViewProj);

    internal static string VertexShader() =>
        """
        #version 130

        uniform vec4 vs_uniforms_vec4[4];
        uniform vec4 posFixup;
        in vec4 vs_v0;
        in vec4 vs_v1;
        in vec4 vs_v2;
        out vec4 vColor;
        out vec3 vUvSlot;

        void main()
        {
        	vec4 p = vec4(vs_v0.xy, 0.0, 1.0);
        	gl_Position.x = dot(p, vs_uniforms_vec4[0]);
        	gl_Position.y = dot(p, vs_uniforms_vec4[1]);
        	gl_Position.z = dot(p, vs_uniforms_vec4[2]);
        	gl_Position.w = dot(p, vs_uniforms_vec4[3]);
        	vColor = vs_v1;
        	vUvSlot = vec3(vs_v2.xy, vs_v0.z);
        	gl_Position.y = gl_Position.y * posFixup.y;
        	gl_Position.xy += posFixup.zw * gl_Position.ww;
        	gl_Position.z = gl_Position.z * 2.0 - gl_Position.w;
        }

        """;

    /// <summary>One texture read a pixel, from the triangle's slot (the same for every pixel of a triangle, as
    /// indexing samplers by a value asks; the texture coordinate's z), or none for the slot past the last.</summary>
    internal static string PixelShader() =>
        """
        #version 130
        #extension GL_ARB_gpu_shader5 : require

        uniform sampler2D ps_s[8];
        in vec4 vColor;
        in vec3 vUvSlot;

        void main()
        {
        	int slot = int(vUvSlot.z + 0.5);
        	vec4 c = texture(ps_s[min(slot, 7)], vUvSlot.xy);
        	gl_FragColor = (slot < 8 ? c : vec4(1.0)) * vColor;
        }

        """;

    /// <summary>The effect's container bytes.</summary>
    internal static byte[] Build()
    {
        var vs = Encoding.ASCII.GetBytes(VertexShader());
        var ps = Encoding.ASCII.GetBytes(PixelShader());
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Encoding.ASCII.GetBytes(Signature));
            w.Write(ContainerVersion);
            w.Write((byte)0); // OpenGL
            // The key the library caches effects under: one of its own for this source.
            w.Write(Key(vs, ps));

            // One constant buffer: the vertex shader's four registers of the projection (parameter 0).
            w.Write(1);
            w.Write("vs_uniforms_vec4");
            w.Write((short)64);
            w.Write(1);
            w.Write(0);
            w.Write((ushort)0);

            w.Write(2);
            // Shader 0: the pixel shader, sampler i on texture unit i from parameter 1 + i.
            w.Write(false);
            w.Write("slots");
            w.Write("ps");
            w.Write(ps.Length);
            w.Write(ps);
            w.Write((byte)Slots);
            for (var i = 0; i < Slots; i++)
            {
                w.Write((byte)0); // 2D
                w.Write((byte)i);
                w.Write((byte)i);
                w.Write(false); // no sampler state of its own: the device's
                w.Write("ps_s[" + i + "]");
                w.Write((byte)(1 + i));
            }
            w.Write((byte)0);
            w.Write((byte)0);
            // Shader 1: the vertex shader, constant buffer 0, three attributes.
            w.Write(true);
            w.Write("slots");
            w.Write("vs");
            w.Write(vs.Length);
            w.Write(vs);
            w.Write((byte)0);
            w.Write((byte)1);
            w.Write((byte)0);
            w.Write((byte)3);
            WriteAttribute(w, "vs_v0", (byte)VertexElementUsage.Position);
            WriteAttribute(w, "vs_v1", (byte)VertexElementUsage.Color);
            WriteAttribute(w, "vs_v2", (byte)VertexElementUsage.TextureCoordinate);

            // Parameters: the projection, then one texture per slot.
            w.Write(1 + Slots);
            WriteParameterHead(w, EffectParameterClass.Matrix, EffectParameterType.Single, "WorldViewProj", 4, 4);
            for (var i = 0; i < 16; i++) w.Write(i % 5 == 0 ? 1f : 0f);
            for (var i = 0; i < Slots; i++) WriteParameterHead(w, EffectParameterClass.Object, EffectParameterType.Texture2D, "Texture" + i, 0, 0);

            // One technique of one pass, no state objects of its own.
            w.Write(1);
            w.Write("Slots");
            w.Write(0);
            w.Write(1);
            w.Write("P0");
            w.Write(0);
            w.Write(1);
            w.Write(0);
            w.Write(false);
            w.Write(false);
            w.Write(false);

            w.Write(Encoding.ASCII.GetBytes(Signature));
        }
        return ms.ToArray();
    }

    private static void WriteAttribute(BinaryWriter w, string name, byte usage)
    {
        w.Write(name);
        w.Write(usage);
        w.Write((byte)0);
        w.Write((short)0);
    }

    private static void WriteParameterHead(BinaryWriter w, EffectParameterClass cls, EffectParameterType type, string name, byte rows, byte columns)
    {
        w.Write((byte)cls);
        w.Write((byte)type);
        w.Write(name);
        w.Write("");
        w.Write(0); // annotations
        w.Write(rows);
        w.Write(columns);
        w.Write(0); // elements
        w.Write(0); // members
    }

    private static int Key(byte[] vs, byte[] ps)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var b in vs) h = (h ^ b) * 16777619;
            foreach (var b in ps) h = (h ^ b) * 16777619;
            return h ^ 0x51a7;
        }
    }
}
