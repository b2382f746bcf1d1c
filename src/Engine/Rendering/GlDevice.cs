using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Silk.NET.OpenGL;
using Shader = Dustwell.Engine.Graphics.Shader;
using Texture = Dustwell.Engine.Graphics.Texture;

namespace Dustwell.Engine.Rendering;

/// <summary>The vertex as meshes are uploaded: position, normal, texture coordinates, colour (36 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public Color32 Color;
}

internal sealed class GlTexture
{
    public uint Handle;
    public int Version = -1;
    public int Width,
        Height;
    public FilterMode Filter;
    public WrapMode Wrap;
    public bool ParametersSet;
    public required WeakReference<Texture> Owner;

    // Render targets only.
    public uint Framebuffer;
    public uint DepthStencil;
    public bool Mips;
    public bool MipsStale;

    // Multisampled targets only: the colour is a renderbuffer of that many samples.
    public uint ColorBuffer;
    public int Samples;

    // Pictures that keep smaller copies: the level drawn from, and whether the copies are older than the picture.
    public int BaseLevel;
    public bool ChainStale;
}

internal sealed class GlMesh
{
    public uint Vao,
        Vbo,
        Ebo;
    public int Version = -1;
    public int VertexCapacity,
        IndexCapacity;
    public (int Start, int Count)[] Submeshes = [];
    public required WeakReference<Mesh> Owner;

    /// <summary>The instance buffer whose matrices feed attributes 4 to 7 of this vertex array, once set.</summary>
    public uint InstanceBuffer;
}

/// <summary>Identifies a compiled variant: shader, the set of its keywords that are on, and the pass.</summary>
internal readonly record struct ProgramKey(
    Shader Shader,
    uint KeywordMask,
    int Pass,
    bool Instanced,
    bool Parts,
    bool DepthOnly,
    int Forms
);

/// <summary>
/// The variants of a material's shader one device found for it (plain, instanced, merged, depth alone, for the first
/// passes), valid while the device, the shader and the material's and the global keywords stay as they were.
/// </summary>
internal sealed class MaterialVariants
{
    const int kPasses = 2;

    readonly GlProgram?[] _programs = new GlProgram?[kPasses * 64];
    readonly bool[] _found = new bool[kPasses * 64];
    int _device;
    Shader? _shader;
    int _keywords = -1;
    int _globals = -1;

    /// <summary>The place of a variant, or -1 for a pass beyond those kept.</summary>
    public static int Slot(int pass, bool instanced, bool parts, bool depthOnly, int forms) =>
        (uint)pass < kPasses
            ? pass * 64 + (forms & 7) * 8 + (instanced ? 4 : 0) + (parts ? 2 : 0) + (depthOnly ? 1 : 0)
            : -1;

    public bool Holds(int device, Shader shader, int keywords, int globals) =>
        _device == device && ReferenceEquals(_shader, shader) && _keywords == keywords && _globals == globals;

    /// <summary>Starts again for another device, shader or set of keywords.</summary>
    public void Keep(int device, Shader shader, int keywords, int globals)
    {
        if (Holds(device, shader, keywords, globals))
            return;
        Array.Clear(_programs);
        Array.Clear(_found);
        (_device, _shader, _keywords, _globals) = (device, shader, keywords, globals);
    }

    public bool TryGet(int slot, out GlProgram? program)
    {
        program = _programs[slot];
        return _found[slot];
    }

    public void Set(int slot, GlProgram? program)
    {
        _programs[slot] = program;
        _found[slot] = true;
    }
}

/// <summary>
/// The GL objects behind textures, render targets, meshes and shader variants of one context, made on first use and
/// refreshed when their source's version changes. Objects whose source was collected are deleted by <see cref="Sweep"/>.
/// </summary>
internal sealed unsafe partial class GlDevice : IDisposable
{
    /// <summary>Uploads bind on this unit, so that the units draws sample from keep what the state cache says.</summary>
    public const int kUploadUnit = 15;

    /// <summary>Defined in the variant that instanced draws use: matrices come from attributes 4 to 7.</summary>
    public const string kInstancingKeyword = "INSTANCING_ON";

    /// <summary>Defined in the variant that draws several meshes merged: each vertex names its part's matrix.</summary>
    public const string kPartsKeyword = "PARTS_ON";

    /// <summary>
    /// The textures that shaders may take as plain white, and what each defines in the variant drawn while it is the
    /// plain white one (none set, or one gone): a shader whose text names the definition takes that texel as 1
    /// instead of reading it, for the same picture. Bit i of a draw's white set stands for the i-th.
    /// </summary>
    public static readonly (string Sampler, string Keyword)[] WhiteForms =
    [
        ("_MainTex", "MAIN_TEXTURE_WHITE"),
        ("_RainMask", "RAIN_MASK_WHITE"),
    ];

    /// <summary>
    /// Defined in the variant drawn where the scene's fog leaves every pixel of a draw as it is (the fog off, or the
    /// whole draw nearer than where it begins): a shader whose text names it gives its colour unfogged, as the fog
    /// would have left it. The bit after the white forms in a draw's set of forms.
    /// </summary>
    public const string kFogClearKeyword = "FOG_CLEAR";

    public const int kFogClearForm = 1 << 2;

    /// <summary>The attribute location of a merged vertex's part number.</summary>
    public const uint kPartLocation = 8;

    /// <summary>The first of the four attribute locations of the per-instance matrix.</summary>
    public const uint kInstanceMatrixLocation = 4;

    /// <summary>Points attributes 4 to 7 of a mesh's vertex array at the instance buffer, once per mesh.</summary>
    public void BindInstanceBuffer(GlMesh mesh, uint buffer)
    {
        if (mesh.InstanceBuffer == buffer)
            return;
        _state.VertexArray(mesh.Vao);
        Gl.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
        uint stride = (uint)sizeof(Matrix4x4);
        for (uint c = 0; c < 4; c++)
        {
            uint location = kInstanceMatrixLocation + c;
            Gl.EnableVertexAttribArray(location);
            Gl.VertexAttribPointer(location, 4, VertexAttribPointerType.Float, false, stride, (void*)(c * 16));
            Gl.VertexAttribDivisor(location, 1);
        }
        mesh.InstanceBuffer = buffer;
    }

    public readonly GlQueue Gl;
    readonly GlState _state;
    readonly ConditionalWeakTable<Texture, GlTexture> _textures = new();
    readonly ConditionalWeakTable<Mesh, GlMesh> _meshes = new();
    readonly List<GlTexture> _textureList = [];
    readonly List<GlMesh> _meshList = [];
    readonly Dictionary<ProgramKey, GlProgram?> _programs = [];
    readonly List<string> _keywordScratch = [];
    readonly HashSet<Shader> _brokenShaders = [];

    static int s_devices;

    // Told apart by number in what materials remember, which so hold no device alive; numbered anew when variants
    // are deleted, so that no material goes on drawing with one.
    int _id = Interlocked.Increment(ref s_devices);

    // Raised as each scene loads, once something was drawn since; a variant notes it each time it is asked for.
    int _scene;
    bool _asked;

    public GlDevice(GlQueue gl, GlState state)
    {
        Gl = gl;
        _state = state;
        // Constant values for attributes a mesh lacks: no normal points up, no colour is white.
        gl.VertexAttrib3(1, 0f, 1f, 0f);
        gl.VertexAttrib2(2, 0f, 0f);
        gl.VertexAttrib4(3, 1f, 1f, 1f, 1f);
    }

    // ---- programs ------------------------------------------------------------------------------------------------

    /// <summary>
    /// The variant of a shader for a material's keywords (and the global ones) and a pass, with INSTANCING_ON defined
    /// for instanced draws; null if it fails. A variant for drawing depth only (colour writes off) may leave out the
    /// fragment stage's shading.
    /// </summary>
    public GlProgram? Program(
        Shader shader,
        Material? material,
        int pass,
        bool instanced = false,
        bool parts = false,
        bool depthOnly = false,
        int forms = 0
    )
    {
        // A material remembers the variants found for it: finding one asks every keyword of the shader by name.
        int slot = MaterialVariants.Slot(pass, instanced, parts, depthOnly, forms);
        var noted = material?.Variants;
        if (
            slot >= 0
            && noted is not null
            && noted.Holds(_id, shader, material!.KeywordVersion, Shader.GlobalKeywordVersion)
            && noted.TryGet(slot, out var known)
        )
        {
            if (known is not null)
                known.LastScene = _scene;
            _asked = true;
            return known;
        }
        ShaderInfo info;
        try
        {
            info = ShaderLibrary.Info(shader);
        }
        catch (FormatException e)
        {
            if (_brokenShaders.Add(shader))
                Log.Error(e.Message);
            return null;
        }
        uint mask = 0;
        var keywords = info.Keywords;
        var globals = Shader.GlobalKeywords;
        for (int i = 0; i < keywords.Length && i < 32; i++)
            if ((material is not null && material.IsKeywordEnabled(keywords[i])) || globals.Contains(keywords[i]))
                mask |= 1u << i;
        // Only a shader with a white-texture or a clear-fog form has such a variant; any other is the same program
        // either way.
        forms = depthOnly ? 0 : forms & info.Forms;
        var key = new ProgramKey(shader, mask, pass, instanced, parts, depthOnly, forms);
        if (!_programs.TryGetValue(key, out var program))
        {
            // An instanced or merged variant takes its defaults from the plain one, which must be there first.
            GlProgram? plain = null;
            if (instanced || parts)
            {
                plain = Program(shader, material, pass, depthOnly: depthOnly);
                if (
                    plain is null
                    && !_programs.ContainsKey(new ProgramKey(shader, mask, pass, false, false, depthOnly, 0))
                )
                    return null;
            }
            if (FirstDrawsLeft == 0)
            {
                Postponed = true;
                return null;
            }
            _keywordScratch.Clear();
            for (int i = 0; i < keywords.Length && i < 32; i++)
                if ((mask & (1u << i)) != 0)
                    _keywordScratch.Add(keywords[i]);
            if (instanced)
                _keywordScratch.Add(kInstancingKeyword);
            if (parts)
                _keywordScratch.Add(kPartsKeyword);
            for (int i = 0; i < WhiteForms.Length; i++)
                if ((forms & (1 << i)) != 0)
                    _keywordScratch.Add(WhiteForms[i].Keyword);
            if ((forms & kFogClearForm) != 0)
                _keywordScratch.Add(kFogClearKeyword);
            program = Compile(shader, info, pass, depthOnly);
            _state.ForgetProgram(); // linking left the new program bound
            _programs[key] = program; // a failure is remembered too, so it is reported once
            if (program is not null && (instanced || parts))
                TakePlainDefaults(program, plain);
            // A merged draw's kind is drawn alone or instanced as soon as one of its parts is alone in view: those
            // variants are made with it, rather than in the frame it happens in.
            if (program is not null && parts)
            {
                Program(shader, material, pass, instanced: true, depthOnly: depthOnly);
                Program(shader, material, pass, instanced: true, depthOnly: depthOnly, forms: forms);
                Program(shader, material, pass, depthOnly: depthOnly, forms: forms);
            }
        }
        if (program is not null)
            program.LastScene = _scene;
        _asked = true;
        if (material is not null && slot >= 0)
        {
            noted = material.Variants ??= new MaterialVariants();
            noted.Keep(_id, shader, material.KeywordVersion, Shader.GlobalKeywordVersion);
            noted.Set(slot, program);
        }
        return program;
    }

    // Compiling asks the driver at every step, so it runs where the context is, in one go. Kept apart from
    // Program, whose every call would otherwise make the closure.
    GlProgram? Compile(Shader shader, ShaderInfo info, int pass, bool depthOnly) =>
        Gl.Invoke(gl => GlProgram.Create(gl, shader, info, _keywordScratch, pass, depthOnly));

    // A per-copy array stands for the single value the plain variant declares: a copy that nothing gives a value of
    // its own must draw with that value, as it does when drawn alone, and never with the array's zeros.
    static void TakePlainDefaults(GlProgram program, GlProgram? plain)
    {
        if (plain is null)
            return;
        foreach (var u in program.Values)
        {
            if (u.ArraySize <= 1 || u.Kind != UniformKind.Vec4)
                continue;
            foreach (var p in plain.Values)
                if (p.ArraySize <= 1 && p.Name == u.Name)
                {
                    u.Default = p.Default;
                    break;
                }
        }
    }

    /// <summary>
    /// How many more variants may be drawn with for the first time (and so made, if new) in the current drawing, which
    /// then draws nothing else; below 0, any number, and every draw is made. A variant asked for once none are left is
    /// not made, and the draw waits.
    /// </summary>
    public int FirstDrawsLeft { get; set; } = -1;

    /// <summary>Set when a draw was left out for want of <see cref="FirstDrawsLeft"/>; the caller clears it.</summary>
    public bool Postponed { get; set; }

    /// <summary>
    /// Whether a draw with the variant goes ahead. While <see cref="FirstDrawsLeft"/> counts (0 or more), only first
    /// draws do, each using one up, and a first draw is left out once none are left; else every draw does.
    /// </summary>
    public bool MayDraw(GlProgram program)
    {
        if (program.Drawn)
            return FirstDrawsLeft < 0;
        if (FirstDrawsLeft == 0)
        {
            Postponed = true;
            return false;
        }
        if (FirstDrawsLeft > 0)
            FirstDrawsLeft--;
        program.Drawn = true;
        return true;
    }

    /// <summary>The variants compiled and kept, for the figures.</summary>
    public int ProgramCount => _programs.Count;

    /// <summary>
    /// Deletes the variants that nothing has asked for since the last call that followed a draw, made as each scene
    /// loads: those of the scene left that the new one does not use. The driver keeps, for each variant, its compiled
    /// code and the versions it made for each state drawn with, for as long as the variant lives; a scene drawn again
    /// compiles its own anew. Returns how many went.
    /// </summary>
    public int LetGoOfUnusedPrograms()
    {
        // Nothing drawn since (pictures taken now and then, two loads in one frame): nothing to tell by.
        if (!_asked)
            return 0;
        _asked = false;
        _unused.Clear();
        foreach (var (key, program) in _programs)
            if (program is not null && program.LastScene != _scene)
                _unused.Add(key);
        _scene++;
        if (_unused.Count == 0)
            return 0;
        foreach (var key in _unused)
        {
            Gl.DeleteProgram(_programs[key]!.Handle);
            _programs.Remove(key);
        }
        Flush();
        _state.ForgetProgram();
        _id = Interlocked.Increment(ref s_devices);
        return _unused.Count;
    }

    /// <summary>
    /// Plays what is queued before the caller goes on, so that the memory the driver frees is free when the C heap is
    /// trimmed.
    /// </summary>
    public void Flush() => Gl.Invoke(s_nothing);

    readonly List<ProgramKey> _unused = [];
    static readonly Action<GL> s_nothing = _ => { };

    // ---- textures ------------------------------------------------------------------------------------------------

    /// <summary>The GL texture of a texture, uploaded again when its version changed.</summary>
    public uint Texture(Texture texture)
    {
        if (texture is RenderTexture rt)
            return Sampled(rt).Handle;
        var t = Entry(texture);
        if (t.Version != texture.Version || t.Width != texture.Width || t.Height != texture.Height)
        {
            // Filtering first: a texture that is given its pixels while its filter still asks for mipmaps (GL's
            // default) is given room for a whole chain of them by the driver, a third more than the picture.
            ApplyParameters(t, texture);
            BindForUpload(t.Handle);
            Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
            if (
                texture.WrittenParts is { } parts
                && texture.ChangedSince(t.Version, out _, out bool blank)
                && (blank || (t.Width == texture.Width && t.Height == texture.Height))
            )
                UploadWritten(texture, parts, blank);
            else
                UploadPixels(t, texture);
            t.Version = texture.Version;
            t.Width = texture.Width;
            t.Height = texture.Height;
            texture.ChangesTaken();
            texture.Uploaded(); // the queue holds its own copy until the call is played
            UploadCount++;
            t.ChainStale = true;
        }
        ApplyParameters(t, texture);
        if (texture.Mipmapped || t.BaseLevel != 0)
            ApplyReduction(t, texture);
        return t.Handle;
    }

    // Parts written after the picture let go of its pixels go up alone, and the pixels are not made again.
    void UploadWritten(Texture texture, IReadOnlyList<Texture.WrittenPart> parts, bool blank)
    {
        if (blank)
            Storage(texture, null);
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            fixed (byte* p = part.Bytes)
                SubImage((part.X, part.Y, part.Width, part.Height), texture.Coverage, p);
        }
    }

    // The picture's pixels: the part changed since this copy's version where only that part changed, else the whole.
    void UploadPixels(GlTexture t, Texture texture)
    {
        var pixels = texture.Pixels;
        if (
            pixels is not null
            && texture.ChangedSince(t.Version, out var changed, out bool blank)
            && (blank || (t.Width == texture.Width && t.Height == texture.Height))
        )
        {
            if (blank)
                Storage(texture, null);
            if (changed.Width > 0)
                UploadPart(pixels, texture.Width, texture.Coverage, changed);
        }
        else
            fixed (byte* p = pixels)
                Storage(texture, pixels is null ? null : p);
    }

    // The texture's storage at its size, given its pixels, or left empty for parts to come.
    void Storage(Texture texture, byte* pixels) =>
        Gl.TexImage2D(
            TextureTarget.Texture2D,
            0,
            texture.Coverage ? InternalFormat.R8 : InternalFormat.Rgba8,
            (uint)texture.Width,
            (uint)texture.Height,
            0,
            texture.Coverage ? PixelFormat.Red : PixelFormat.Rgba,
            PixelType.UnsignedByte,
            pixels
        );

    // The changed part of a picture, copied out row by row so that only its own bytes go to the driver.
    byte[] _partScratch = [];

    void UploadPart(byte[] pixels, int width, bool coverage, (int X, int Y, int Width, int Height) part)
    {
        int pixel = coverage ? 1 : 4;
        int rowBytes = part.Width * pixel;
        int bytes = rowBytes * part.Height;
        if (_partScratch.Length < bytes)
            _partScratch = new byte[Math.Max(bytes, _partScratch.Length * 2)];
        for (int row = 0; row < part.Height; row++)
            pixels
                .AsSpan(((part.Y + row) * width + part.X) * pixel, rowBytes)
                .CopyTo(_partScratch.AsSpan(row * rowBytes, rowBytes));
        fixed (byte* p = _partScratch)
            SubImage(part, coverage, p);
    }

    // A rectangle of the bound texture, from tightly packed rows.
    void SubImage((int X, int Y, int Width, int Height) part, bool coverage, byte* pixels) =>
        Gl.TexSubImage2D(
            TextureTarget.Texture2D,
            0,
            part.X,
            part.Y,
            (uint)part.Width,
            (uint)part.Height,
            coverage ? PixelFormat.Red : PixelFormat.Rgba,
            PixelType.UnsignedByte,
            pixels
        );

    /// <summary>Texture uploads so far (tests watch it to see that a changed version uploads again).</summary>
    public int UploadCount { get; private set; }

    void BindForUpload(uint handle)
    {
        Gl.ActiveTexture(TextureUnit.Texture0 + kUploadUnit);
        Gl.BindTexture(TextureTarget.Texture2D, handle);
    }

    GlTexture Entry(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var t))
            return t;
        t = new GlTexture { Handle = Gl.GenTexture(), Owner = new WeakReference<Texture>(texture) };
        _textures.Add(texture, t);
        _textureList.Add(t);
        return t;
    }

    void ApplyParameters(GlTexture t, Texture texture)
    {
        bool mips = texture is RenderTexture { UseMipMap: true };
        if (t.ParametersSet && t.Filter == texture.Filter && t.Wrap == texture.Wrap && t.Mips == mips)
            return;
        BindForUpload(t.Handle);
        bool point = texture.Filter == FilterMode.Point;
        int filter = (int)(point ? GLEnum.Nearest : GLEnum.Linear);
        int minFilter = mips ? (int)(point ? GLEnum.NearestMipmapNearest : GLEnum.LinearMipmapLinear) : filter;
        int wrap = (int)(texture.Wrap == WrapMode.Repeat ? GLEnum.Repeat : GLEnum.ClampToEdge);
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, minFilter);
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, filter);
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, wrap);
        Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, wrap);
        if (texture.Coverage)
        {
            // Read as white with the byte as its alpha, as the same picture in RGBA would be.
            Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleR, (int)GLEnum.One);
            Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleG, (int)GLEnum.One);
            Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleB, (int)GLEnum.One);
            Gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleA, (int)GLEnum.Red);
        }
        t.Filter = texture.Filter;
        t.Wrap = texture.Wrap;
        t.Mips = mips;
        t.MipsStale |= mips;
        t.ParametersSet = true;
    }

    /// <summary>The framebuffer and colour texture of a render target, (re)made to its size, to be drawn into.</summary>
    public GlTexture Target(RenderTexture rt)
    {
        var t = MadeTarget(rt);
        t.MipsStale = t.Mips;
        return t;
    }

    /// <summary>
    /// A render target about to be sampled: its mipmaps are made again when it was drawn into since, but not while it
    /// is still being drawn (a mirror that sees its own surface), so that the chain is made from the whole picture.
    /// </summary>
    GlTexture Sampled(RenderTexture rt)
    {
        var t = MadeTarget(rt);
        if (t.Mips && t.MipsStale && _state.CurrentFramebuffer != t.Framebuffer)
        {
            BindForUpload(t.Handle);
            Gl.GenerateMipmap(TextureTarget.Texture2D);
            t.MipsStale = false;
        }
        return t;
    }

    GlTexture MadeTarget(RenderTexture rt)
    {
        var t = Entry(rt);
        if (t.Framebuffer == 0 || t.Width != rt.Width || t.Height != rt.Height)
        {
            if (t.Framebuffer == 0)
                t.Framebuffer = Gl.GenFramebuffer();
            uint previous = _state.CurrentFramebuffer;
            int samples = TargetSamples(rt);
            if (samples > 1)
                MakeMultisampledColor(t, rt, samples);
            else
            {
                ApplyParameters(t, rt); // before the storage, as for a picture: no room for mipmaps
                BindForUpload(t.Handle);
                Gl.TexImage2D(
                    TextureTarget.Texture2D,
                    0,
                    rt.Hdr ? InternalFormat.Rgba16f : InternalFormat.Rgba8,
                    (uint)rt.Width,
                    (uint)rt.Height,
                    0,
                    PixelFormat.Rgba,
                    rt.Hdr ? PixelType.Float : PixelType.UnsignedByte,
                    null
                );
                _state.Framebuffer(t.Framebuffer);
                Gl.FramebufferTexture2D(
                    FramebufferTarget.Framebuffer,
                    FramebufferAttachment.ColorAttachment0,
                    TextureTarget.Texture2D,
                    t.Handle,
                    0
                );
            }
            t.Samples = samples;
            if (rt.HasDepth)
            {
                if (t.DepthStencil == 0)
                    t.DepthStencil = Gl.GenRenderbuffer();
                Gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, t.DepthStencil);
                if (samples > 1)
                    DepthStorageMultisampled(rt, samples);
                else
                    Gl.RenderbufferStorage(
                        RenderbufferTarget.Renderbuffer,
                        InternalFormat.Depth24Stencil8,
                        (uint)rt.Width,
                        (uint)rt.Height
                    );
                Gl.FramebufferRenderbuffer(
                    FramebufferTarget.Framebuffer,
                    FramebufferAttachment.DepthStencilAttachment,
                    RenderbufferTarget.Renderbuffer,
                    t.DepthStencil
                );
            }
            var status = Gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
            if (status != GLEnum.FramebufferComplete)
                Log.Error($"Render target '{rt.Name}' {rt.Width}x{rt.Height} is incomplete ({status}).");
            if (previous != uint.MaxValue)
                _state.Framebuffer(previous);
            t.Width = rt.Width;
            t.Height = rt.Height;
            t.Version = rt.Version;
        }
        ApplyParameters(t, rt);
        return t;
    }

    // ---- meshes --------------------------------------------------------------------------------------------------

    /// <summary>The vertex array of a mesh, uploaded again when its version changed.</summary>
    public GlMesh Mesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var m))
        {
            m = new GlMesh
            {
                Vao = Gl.GenVertexArray(),
                Vbo = Gl.GenBuffer(),
                Ebo = Gl.GenBuffer(),
                Owner = new WeakReference<Mesh>(mesh),
            };
            _state.VertexArray(m.Vao);
            Gl.BindBuffer(BufferTargetARB.ArrayBuffer, m.Vbo);
            Gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, m.Ebo);
            uint stride = (uint)sizeof(MeshVertex);
            Gl.EnableVertexAttribArray(0);
            Gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, stride, (void*)0);
            Gl.EnableVertexAttribArray(1);
            Gl.VertexAttribPointer(1, 3, VertexAttribPointerType.Float, false, stride, (void*)12);
            Gl.EnableVertexAttribArray(2);
            Gl.VertexAttribPointer(2, 2, VertexAttribPointerType.Float, false, stride, (void*)24);
            Gl.EnableVertexAttribArray(3);
            Gl.VertexAttribPointer(3, 4, VertexAttribPointerType.UnsignedByte, true, stride, (void*)32);
            _meshes.Add(mesh, m);
            _meshList.Add(m);
        }
        if (m.Version != mesh.Version)
            Upload(m, mesh);
        return m;
    }

    // The vertices and indices are written straight into blocks that the queue takes over, so that no copy of
    // them stays behind here.
    void Upload(GlMesh m, Mesh mesh)
    {
        int n = mesh.VertexCount;
        var vertexBlock = Gl.RentBlock(n * sizeof(MeshVertex));
        var vertices = MemoryMarshal.Cast<byte, MeshVertex>(vertexBlock.AsSpan());
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            ref var v = ref vertices[i];
            v.Position = positions[i];
            v.Normal = normals.Length > 0 ? normals[i] : Vector3.UnitY;
            v.Uv = uvs.Length > 0 ? uvs[i] : default;
            v.Color = colors.Length > 0 ? colors[i] : Color32.White;
        }
        int total = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
            total += mesh.GetIndices(s).Length;
        var indexBlock = Gl.RentBlock(total * sizeof(int));
        var all = MemoryMarshal.Cast<byte, int>(indexBlock.AsSpan());
        if (m.Submeshes.Length != mesh.SubMeshCount)
            m.Submeshes = new (int, int)[mesh.SubMeshCount];
        int at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            indices.CopyTo(all[at..]);
            m.Submeshes[s] = (at, indices.Length);
            at += indices.Length;
        }
        var usage = mesh.IsDynamic ? BufferUsageARB.StreamDraw : BufferUsageARB.StaticDraw;
        _state.VertexArray(m.Vao);
        Gl.BindBuffer(BufferTargetARB.ArrayBuffer, m.Vbo);
        Gl.BufferData(BufferTargetARB.ArrayBuffer, vertexBlock, n * sizeof(MeshVertex), usage);
        Gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, m.Ebo);
        Gl.BufferData(BufferTargetARB.ElementArrayBuffer, indexBlock, total * sizeof(int), usage);
        m.Version = mesh.Version;
    }

    /// <summary>Bytes kept in managed memory for what this device drew: the pixels of live textures, the arrays of live meshes.</summary>
    public (long Textures, long Meshes) CpuBytes()
    {
        long textures = 0,
            meshes = 0;
        foreach (var t in _textureList)
            if (t.Owner.TryGetTarget(out var texture) && texture.HeldPixels is { } pixels)
                textures += pixels.Length;
        foreach (var m in _meshList)
            if (m.Owner.TryGetTarget(out var mesh))
            {
                meshes += (long)mesh.VertexCount * sizeof(MeshVertex);
                for (int s = 0; s < mesh.SubMeshCount; s++)
                    meshes += mesh.GetIndices(s).Length * sizeof(int);
            }
        return (textures, meshes);
    }

    /// <summary>
    /// What the driver holds for this device's live textures: the pictures' pixels, and each render target with its
    /// depth, by name and size.
    /// </summary>
    public (long Pictures, List<(string Name, int Width, int Height, bool Depth)> Targets) DriverHoldings()
    {
        long pictures = 0;
        var targets = new List<(string, int, int, bool)>();
        foreach (var t in _textureList)
        {
            if (!t.Owner.TryGetTarget(out var texture))
                continue;
            if (texture is RenderTexture rt)
            {
                if (t.Framebuffer != 0)
                    targets.Add((rt.Name, t.Width, t.Height, t.DepthStencil != 0));
            }
            else
                pictures += (long)t.Width * t.Height * texture.BytesPerPixel;
        }
        return (pictures, targets);
    }

    // ---- life ----------------------------------------------------------------------------------------------------

    /// <summary>Deletes GL objects whose texture or mesh is gone.</summary>
    public void Sweep()
    {
        for (int i = _textureList.Count - 1; i >= 0; i--)
        {
            var t = _textureList[i];
            if (t.Owner.TryGetTarget(out _))
                continue;
            DeleteTexture(t);
            _textureList.RemoveAt(i);
        }
        for (int i = _meshList.Count - 1; i >= 0; i--)
        {
            var m = _meshList[i];
            if (m.Owner.TryGetTarget(out _))
                continue;
            DeleteMesh(m);
            _meshList.RemoveAt(i);
        }
    }

    /// <summary>
    /// Deletes the GL objects of a texture now, not once it is collected; drawn again, it is made anew (a render target
    /// empty). Between frames only, as <see cref="Sweep"/>: the next frame binds afresh.
    /// </summary>
    public void Forget(Texture texture)
    {
        if (!_textures.TryGetValue(texture, out var t))
            return;
        DeleteTexture(t);
        _textures.Remove(texture);
        _textureList.Remove(t);
    }

    void DeleteTexture(GlTexture t)
    {
        Gl.DeleteTexture(t.Handle);
        if (t.Framebuffer != 0)
            Gl.DeleteFramebuffer(t.Framebuffer);
        if (t.DepthStencil != 0)
            Gl.DeleteRenderbuffer(t.DepthStencil);
        if (t.ColorBuffer != 0)
            Gl.DeleteRenderbuffer(t.ColorBuffer);
    }

    void DeleteMesh(GlMesh m)
    {
        Gl.DeleteVertexArray(m.Vao);
        Gl.DeleteBuffer(m.Vbo);
        Gl.DeleteBuffer(m.Ebo);
    }

    public void Dispose()
    {
        foreach (var t in _textureList)
            DeleteTexture(t);
        foreach (var m in _meshList)
            DeleteMesh(m);
        foreach (var p in _programs.Values)
            if (p is not null)
                Gl.DeleteProgram(p.Handle);
        _textureList.Clear();
        _meshList.Clear();
        _programs.Clear();
    }
}
