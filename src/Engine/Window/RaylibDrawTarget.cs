/*
 * Batches the engine's quads into rlgl and keeps GPU copies of their textures. A frame runs from
 * Begin, which binds the shader and blend mode, through DrawQuad calls mixed with PushClip and
 * PopClip, to End, which flushes and restores the state. The clip stack is shared: each push or
 * pop draws what is pending, then ApplyClip rebuilds the scissor and mask uniforms from the whole
 * stack. Upload ties a texture to its GPU id through the texture's own GpuHandle, which Release
 * and the next Upload read back. Construction, drawing and disposal all need the window's GL
 * context to be alive.
 */
using System.Numerics;
using Raylib_cs;

namespace Storyloom.Engine;

/// <summary>
/// Draws quads through rlgl's batch into the current render target, with one shader that also applies the
/// innermost non-rectangular clip shape per pixel; rectangular clips become a scissor.
/// </summary>
internal sealed unsafe class RaylibDrawTarget : IDrawTarget, IDisposable
{
    private const int RlQuads = 0x0007;
    private const int TexMinFilter = 0x2801, TexMagFilter = 0x2800, FilterLinear = 0x2601, FilterNearest = 0x2600;
    private const int FilterTrilinear = 0x2703;
    private const int TexWrapS = 0x2802, TexWrapT = 0x2803, WrapClampToEdge = 0x812F;

    /// <summary>
    /// Stored in a texture's GpuHandle. Upload compares Width and Height to decide whether the id
    /// can be reused, and Version to decide whether the pixels must be sent again.
    /// </summary>
    private sealed class GpuSlot { public uint Id; public int Version; public int Width, Height; }

    /// <summary>
    /// Used as a stack: the last entry is the innermost clip.
    /// </summary>
    private readonly List<ClipShape> _clips = new();
    private readonly Shader _shader;
    /// <summary>
    /// Uniform locations, looked up once by name. The names must match those in FragmentShader: a
    /// wrong one gives -1, and setting a uniform at -1 is silently ignored.
    /// </summary>
    private readonly int _locKind, _locRow0, _locRow1, _locHalf, _locRadius, _locInner, _locMaskTex, _locMaskUv, _locThreshold, _locInvert, _locMaskRed;
    /// <summary>
    /// Ids created by Upload and not yet released, so that Dispose can free them without knowing
    /// the textures.
    /// </summary>
    private readonly List<uint> _owned = new();

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int QuadsThisFrame { get; private set; }

    public RaylibDrawTarget()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _locKind = Raylib.GetShaderLocation(_shader, "maskKind");
        _locRow0 = Raylib.GetShaderLocation(_shader, "maskRow0");
        _locRow1 = Raylib.GetShaderLocation(_shader, "maskRow1");
        _locHalf = Raylib.GetShaderLocation(_shader, "maskHalf");
        _locRadius = Raylib.GetShaderLocation(_shader, "maskRadius");
        _locInner = Raylib.GetShaderLocation(_shader, "maskInner");
        _locMaskTex = Raylib.GetShaderLocation(_shader, "maskTex");
        _locMaskUv = Raylib.GetShaderLocation(_shader, "maskUv");
        _locThreshold = Raylib.GetShaderLocation(_shader, "maskThreshold");
        _locInvert = Raylib.GetShaderLocation(_shader, "maskInvert");
        _locMaskRed = Raylib.GetShaderLocation(_shader, "maskRed");
    }

    /// <summary>Starts a frame on a target of the given size (the render texture must already be bound).</summary>
    public void Begin(int width, int height)
    {
        Width = width; Height = height;
        QuadsThisFrame = 0;
        _clips.Clear();
        Raylib.BeginShaderMode(_shader);
        // Colour blends normally; alpha accumulates towards opaque so the target stays opaque for screenshots.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        // The factors set just before belong to this custom mode and take effect when it is
        // switched on.
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // With the stack just emptied, this turns the scissor off and sets maskKind to 0, so no
        // clip from an earlier frame carries over.
        ApplyClip();
    }

    public void End()
    {
        // The pending quads must be drawn while the shader, blending and scissor they were queued
        // under are still in force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        _clips.Clear();
    }

    public void DrawQuad(IGpuTexture? texture, in Quad quad)
    {
        // Mirrored pictures (a negative scale) arrive clockwise; turned round they are not culled.
        var q = quad.FrontFacing();
        // Without a texture, rlgl's white default pixel leaves the quad in its plain vertex
        // colours. Upload can flush the batch, so it has to finish before this quad's vertices
        // begin.
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : Upload(texture);
        // Makes room for all four vertices first, so a full batch is flushed between quads and not
        // in the middle of one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(RlQuads);
        // The normal's x tells the shader the texture holds coverage only; a vertex attribute, not a uniform,
        // so text and pictures share one batch.
        Rlgl.Normal3f(texture is { AlphaOnly: true } ? 1 : 0, 0, 0);
        // Starting at P3 keeps the winding of P0 to P3, since it only rotates the order. rlgl cuts
        // a quad from its first to its third vertex, here from P3 to P1.
        Vertex(q.P3, q.T3, q.C3);
        Vertex(q.P0, q.T0, q.C0);
        Vertex(q.P1, q.T1, q.C1);
        Vertex(q.P2, q.T2, q.C2);
        Rlgl.End();
        QuadsThisFrame++;
    }

    private void Vertex(Vector2 p, Vector2 t, Color c)
    {
        var c32 = c.ToColor32();
        // Colour and texture coordinate come before the position, because rlgl stores the current
        // values when Vertex2f adds the vertex.
        Rlgl.Color4ub(c32.R, c32.G, c32.B, c32.A);
        Rlgl.TexCoord2f(t.X, t.Y);
        // Raylib's projection is y down; our screen is y up.
        var down = Screen.ToTopLeft(p);
        Rlgl.Vertex2f(down.X, down.Y);
    }

    /// <summary>
    /// Scissor and uniforms apply to a whole batch when it is drawn, so quads queued under the old
    /// clip are flushed before the clip changes.
    /// </summary>
    public void PushClip(in ClipShape clip) { Rlgl.DrawRenderBatchActive(); _clips.Add(clip); ApplyClip(); }

    /// <summary>
    /// Undoes the latest PushClip, flushing first for the same reason; on an empty stack it does
    /// nothing.
    /// </summary>
    public void PopClip()
    {
        if (_clips.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        _clips.RemoveAt(_clips.Count - 1);
        ApplyClip();
    }

    /// <summary>
    /// Derives the clip state from the whole stack, so a pop needs no saved state. Axis-aligned
    /// rectangles intersect into one scissor; of the other shapes only the last pushed reaches the
    /// shader, and an outer one is not applied while an inner one is present.
    /// </summary>
    private void ApplyClip()
    {
        var scissor = new Rect(0, 0, Width, Height);
        ClipShape? shaped = null;
        foreach (var c in _clips)
        {
            if (c.IsAxisAlignedRect) scissor = scissor.Intersect(c.ScreenRect());
            else shaped = c;
        }
        if (_clips.Count == 0) Rlgl.DisableScissorTest();
        else
        {
            Rlgl.EnableScissorTest();
            // Rounds outwards so partly covered edge pixels are kept: 10.3 to 20.2 becomes 10 to
            // 21, a width of 11. The size is held at zero or more because GL rejects a negative
            // scissor.
            int x0 = (int)MathF.Floor(scissor.XMin), y0 = (int)MathF.Floor(scissor.YMin);
            int x1 = (int)MathF.Ceiling(scissor.XMax), y1 = (int)MathF.Ceiling(scissor.YMax);
            Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)); // GL scissor is y up, like our screen
        }
        // These numbers select the maskKind branches in FragmentShader and must change together
        // with them. 0 skips the mask, 1 is a rectangle that could not become a scissor, and 5 is
        // the texture mask.
        int kind = shaped is null ? 0 : shaped.Value.Kind switch
        {
            ClipKind.Rect => 1, ClipKind.RoundedRect => 2, ClipKind.Ellipse => 3, ClipKind.Ring => 4, _ => 5,
        };
        SetInt(_locKind, kind);
        // The other uniforms may keep old values here, since the shader does not use them while
        // maskKind is 0.
        if (shaped is not { } s) return;
        var m = s.ScreenToLocal;
        // Each row holds the factors for x, y and 1, so the shader gets a local coordinate with
        // one dot product. With M11 = 0.5, M21 = 0 and M31 = -50, pixel x 200.5 becomes local x
        // 50.25.
        SetVec3(_locRow0, new Vector3(m.M11, m.M21, m.M31));
        SetVec3(_locRow1, new Vector3(m.M12, m.M22, m.M32));
        SetVec2(_locHalf, s.Half);
        SetFloat(_locRadius, s.Radius);
        SetFloat(_locInner, s.Inner);
        SetFloat(_locThreshold, s.Threshold);
        SetInt(_locInvert, s.Invert ? 1 : 0);
        SetInt(_locMaskRed, s.Texture is { AlphaOnly: true } ? 1 : 0);
        if (s.Kind == ClipKind.TextureAlpha && s.Texture is not null)
        {
            uint id = Upload(s.Texture);
            var tex = new Texture2D { Id = id, Width = s.Texture.Width, Height = s.Texture.Height, Mipmaps = 1, Format = FormatOf(s.Texture) };
            Raylib.SetShaderValueTexture(_shader, _locMaskTex, tex);
            // A Uv width of zero or less selects the whole texture.
            var uv = s.Uv.Width <= 0 ? new Vector4(0, 0, 1, 1) : new Vector4(s.Uv.X, s.Uv.Y, s.Uv.Width, s.Uv.Height);
            Raylib.SetShaderValue(_shader, _locMaskUv, &uv, ShaderUniformDataType.Vec4);
        }
    }

    private void SetInt(int loc, int v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Int);
    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Float);
    private void SetVec2(int loc, Vector2 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec2);
    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);

    /// <summary>GPU id of a texture, uploading it on first use and when its pixels changed.</summary>
    public uint Upload(IGpuTexture t)
    {
        // Reuses the GPU texture only while the size is unchanged; any other case falls through to
        // a full upload.
        if (t.GpuHandle is GpuSlot slot && slot.Width == t.Width && slot.Height == t.Height)
        {
            if (slot.Version != t.Version)
            {
                // Quads already batched were drawn with the old pixels: flush them first.
                Rlgl.DrawRenderBatchActive();
                // Sends every row unless a PixelTexture reports a changed range; the end row is
                // exclusive.
                int y0 = 0, y1 = t.Height;
                if (t is PixelTexture pt && pt.TakeDirtyRows() is { } rows) (y0, y1) = rows;
                // The pointer skips to the first changed row. For rows 10 to 14 of a 256-wide RGBA
                // texture it moves 10 * 256 * 4 = 10240 bytes and sends 4 rows.
                fixed (byte* p = t.Pixels)
                    Rlgl.UpdateTexture(slot.Id, 0, y0, t.Width, y1 - y0, FormatOf(t), p + (long)y0 * t.Width * (t.AlphaOnly ? 1 : 4));
                // The smaller levels are made from the full-size one and would otherwise still
                // show the old pixels.
                if (t.Mipmapped) Mipmaps(slot.Id, t);
                slot.Version = t.Version;
            }
            return slot.Id;
        }
        // The full upload below covers the pending rows too, so their range is taken and dropped.
        if (t is PixelTexture fresh) fresh.TakeDirtyRows();
        uint id;
        fixed (byte* p = t.Pixels) id = Rlgl.LoadTexture(p, t.Width, t.Height, FormatOf(t), 1);
        int filter = t.Smooth ? FilterLinear : FilterNearest;
        Rlgl.TextureParameters(id, TexMinFilter, filter);
        Rlgl.TextureParameters(id, TexMagFilter, filter);
        // Nothing tiles: a repeating edge would blend a picture's opposite row into its top (a thin line).
        Rlgl.TextureParameters(id, TexWrapS, WrapClampToEdge);
        Rlgl.TextureParameters(id, TexWrapT, WrapClampToEdge);
        if (t.Mipmapped && t.Smooth)
        {
            Mipmaps(id, t);
            // Trilinear filtering reads between mip levels, so it is chosen after they exist;
            // magnification stays linear.
            Rlgl.TextureParameters(id, TexMinFilter, FilterTrilinear);
        }
        t.GpuHandle = new GpuSlot { Id = id, Version = t.Version, Width = t.Width, Height = t.Height };
        _owned.Add(id);
        return id;
    }

    private static void Mipmaps(uint id, IGpuTexture t)
    {
        // Receives the level count from rlgl, which is not needed here.
        int levels = 1;
        Rlgl.GenTextureMipmaps(id, t.Width, t.Height, FormatOf(t), &levels);
    }

    /// <summary>rlgl stores grayscale as one red channel (sampled as red, red, red, one).</summary>
    private static PixelFormat FormatOf(IGpuTexture t) => t.AlphaOnly ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;

    /// <summary>
    /// Frees the GPU copy of one texture. Queued quads may still refer to the id, so they are drawn
    /// first; clearing GpuHandle makes a later draw upload the texture again. A texture without a
    /// slot is ignored.
    /// </summary>
    public void Release(IGpuTexture t)
    {
        if (t.GpuHandle is not GpuSlot slot) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.UnloadTexture(slot.Id);
        _owned.Remove(slot.Id);
        t.GpuHandle = null;
    }

    /// <summary>
    /// Must run before the window closes, as GameWindow.Dispose does, because deleting textures and
    /// the shader needs the GL context.
    /// </summary>
    public void Dispose()
    {
        foreach (var id in _owned) Rlgl.UnloadTexture(id);
        _owned.Clear();
        Raylib.UnloadShader(_shader);
    }

    /// <summary>
    /// The attribute names and mvp are raylib's default names, which is how it binds them without
    /// further setup.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragCoverageOnly;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragCoverageOnly = vertexNormal.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Finds the pixel's position p in the clip's local space and scales alpha by keep. aa is the
    /// local length of one pixel step, so edges fade over about a pixel at any scale: for
    /// rectangles, keep is 0.5 on the edge, 1 half a pixel inside and 0 half a pixel outside. The
    /// texture mask cuts hard at maskThreshold, and its v runs downwards, so the shape's top (n.y =
    /// 1) samples maskUv.y. Inversion comes last, so everything outside the shape is then kept.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragCoverageOnly;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int maskKind;
        uniform vec3 maskRow0;
        uniform vec3 maskRow1;
        uniform vec2 maskHalf;
        uniform float maskRadius;
        uniform float maskInner;
        uniform sampler2D maskTex;
        uniform vec4 maskUv;
        uniform float maskThreshold;
        uniform int maskInvert;
        uniform int maskRed;
        out vec4 finalColor;
        void main() {
            vec4 t = texture(texture0, fragTexCoord);
            if (fragCoverageOnly > 0.5) t = vec4(1.0, 1.0, 1.0, t.r);
            vec4 c = t * colDiffuse * fragColor;
            if (maskKind != 0) {
                vec3 s = vec3(gl_FragCoord.xy, 1.0);
                vec2 p = vec2(dot(maskRow0, s), dot(maskRow1, s));
                float aa = max(length(vec2(maskRow0.x, maskRow1.x)), 1e-4);
                float keep = 1.0;
                if (maskKind == 1) {
                    vec2 q = abs(p) - maskHalf;
                    keep = clamp(0.5 - max(q.x, q.y) / aa, 0.0, 1.0);
                } else if (maskKind == 2) {
                    float r = min(maskRadius, min(maskHalf.x, maskHalf.y));
                    vec2 q = abs(p) - maskHalf + vec2(r);
                    float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
                    keep = clamp(0.5 - d / aa, 0.0, 1.0);
                } else if (maskKind == 3 || maskKind == 4) {
                    vec2 n = p / maskHalf;
                    float len = length(n);
                    float px = aa / max(min(maskHalf.x, maskHalf.y), 1e-4);
                    // The outer edge reaches half a pixel further than the hole's edge, so nested rings
                    // meet without a seam.
                    keep = clamp((1.0 - len) / px + 1.0, 0.0, 1.0);
                    if (maskKind == 4) keep *= clamp((len - maskInner) / px + 0.5, 0.0, 1.0);
                } else {
                    vec2 n = p / maskHalf;
                    if (abs(n.x) > 1.0 || abs(n.y) > 1.0) keep = 0.0;
                    else {
                        vec2 uv = maskUv.xy + vec2(n.x * 0.5 + 0.5, 0.5 - n.y * 0.5) * maskUv.zw;
                        vec4 m = texture(maskTex, uv);
                        keep = step(maskThreshold, maskRed != 0 ? m.r : m.a);
                    }
                }
                if (maskInvert != 0) keep = 1.0 - keep;
                c.a *= keep;
            }
            finalColor = c;
        }
        """;
}
