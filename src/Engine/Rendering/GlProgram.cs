/*
 * Builds OpenGL programs from shader text and keeps, for each uniform, a copy of what the driver
 * holds, so that unchanged values need not be sent again. Create compiles both stages with the
 * same defines, links them and calls Reflect, which lists the active uniforms and reads their
 * starting values. Draw-time values then go through SetVector, SetMatrix and SetVectorArray, which
 * write to a GlQueue. SameValues and RememberValues work one level higher, telling whether a whole
 * material, block and globals set was already sent. The copies hold only while uniform writes go
 * through these setters, with the program current when the writes take effect.
 */
using System.Numerics;
using System.Text;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Silk.NET.OpenGL;
using Shader = Dustwell.Engine.Graphics.Shader;
using Texture = Dustwell.Engine.Graphics.Texture;

namespace Dustwell.Engine.Rendering;

/// <summary>Values the renderer supplies itself rather than reading from materials.</summary>
internal enum Builtin
{
    /// <summary>
    /// Has to stay the zero value: Reflect looks names up with GetValueOrDefault, so an unlisted
    /// name becomes None and counts as a material value.
    /// </summary>
    None,
    ObjectToWorld,
    ObjectToWorldNormal,
    MatrixV,
    MatrixP,
    MatrixVP,
    CameraPosition,
    Time,
    ScreenParams,
    SunDirection,
    SunColor,
    AmbientSky,
    AmbientGround,
    FogColor,
    FogParams,
    UIClipAlpha,
}

internal enum UniformKind
{
    Float,
    Vec2,
    Vec3,
    Vec4,
    Mat4,
    Sampler2D,
    Other,
}

/// <summary>One active uniform of a linked program, with its default value and the value last sent.</summary>
internal sealed class GlUniform
{
    public required string Name;
    public int Location;
    public UniformKind Kind;
    /// <summary>
    /// Is 1 for a uniform that is not an array; SetVectorArray uses it as the upper limit of what
    /// it sends.
    /// </summary>
    public int ArraySize;
    public Builtin Builtin;
    /// <summary>
    /// Texture unit of a sampler, equal to its index in Samplers; stays 0 and has no meaning for
    /// other kinds.
    /// </summary>
    public int Unit;
    public Vector4 Default;
    public Vector4 Last;
    public Matrix4x4 LastMatrix;
    /// <summary>
    /// Tells whether Last, or LastMatrix for a matrix, matches what the driver holds; while false,
    /// the next set is sent whatever its value.
    /// </summary>
    public bool HasLast;
}

/// <summary>A compiled and linked variant of a shader (one keyword set and pass) with its reflected uniforms.</summary>
internal sealed unsafe class GlProgram
{
    public uint Handle;

    /// <summary>The device's scene count when a draw last asked for this variant.</summary>
    public int LastScene;

    /// <summary>Whether anything has been drawn with it: the driver makes its own code for a variant at its first draw.</summary>
    public bool Drawn;
    /// <summary>
    /// Builtins and Values split this list between them without overlap; samplers are kept apart in
    /// their own list.
    /// </summary>
    public GlUniform[] Uniforms = [];
    public GlUniform[] Builtins = [];
    public GlUniform[] Values = [];
    public GlUniform[] Samplers = [];
    public ShaderInfo Info = null!;

    /// <summary>Whether the renderer's merged draws take this variant, told at the first draw that asks.</summary>
    public bool? TakesParts;

    /// <summary>Whether its vertex stage may move vertices beyond the mesh's bounds (see <see cref="ShaderInfo.LooseBounds"/>).</summary>
    public bool LooseBounds;

    /// <summary>The uniform and scale of its sideways sway (see <see cref="ShaderInfo.Sway"/>), when its keyword is on.</summary>
    public (string Uniform, float Scale)? Sway;

    // The material values last sent: when a draw brings the same ones unchanged, only per-draw values are sent.
    public MaterialProperties? LastMaterial;
    public int LastMaterialVersion;
    public MaterialProperties? LastBlock;
    public int LastBlockVersion;
    /// <summary>
    /// Starts at -1 so that a first comparison with a non-negative globals version fails and the
    /// values get sent.
    /// </summary>
    public int LastGlobalsVersion = -1;

    /// <summary>
    /// Compares identity first, then version, because the same object can be edited in place. If a
    /// material was remembered at version 7 and is now at 8, the answer is false. Null matches only
    /// null.
    /// </summary>
    public bool SameValues(MaterialProperties? material, MaterialProperties? block, int globalsVersion) =>
        ReferenceEquals(LastMaterial, material)
        && ReferenceEquals(LastBlock, block)
        && LastGlobalsVersion == globalsVersion
        && (material is null || material.Version == LastMaterialVersion)
        && (block is null || block.Version == LastBlockVersion);

    public void RememberValues(MaterialProperties? material, MaterialProperties? block, int globalsVersion)
    {
        LastMaterial = material;
        // The number is copied because the object's own version may move on later; the 0 for null
        // is not read, since SameValues skips the version check there.
        LastMaterialVersion = material?.Version ?? 0;
        LastBlock = block;
        LastBlockVersion = block?.Version ?? 0;
        LastGlobalsVersion = globalsVersion;
    }

    /// <summary>
    /// Matched case-sensitively, as GLSL names are. A non-sampler uniform listed here lands in
    /// Builtins and so is missing from Values.
    /// </summary>
    static readonly Dictionary<string, Builtin> s_builtins = new(StringComparer.Ordinal)
    {
        ["_ObjectToWorld"] = Builtin.ObjectToWorld,
        ["_ObjectToWorldNormal"] = Builtin.ObjectToWorldNormal,
        ["_MatrixV"] = Builtin.MatrixV,
        ["_MatrixP"] = Builtin.MatrixP,
        ["_MatrixVP"] = Builtin.MatrixVP,
        ["_WorldSpaceCameraPos"] = Builtin.CameraPosition,
        ["_Time"] = Builtin.Time,
        ["_ScreenParams"] = Builtin.ScreenParams,
        ["_SunDirection"] = Builtin.SunDirection,
        ["_SunColor"] = Builtin.SunColor,
        ["_AmbientSky"] = Builtin.AmbientSky,
        ["_AmbientGround"] = Builtin.AmbientGround,
        ["_FogColor"] = Builtin.FogColor,
        ["_FogParams"] = Builtin.FogParams,
        ["_UIClipAlpha"] = Builtin.UIClipAlpha,
    };

    /// <summary>
    /// Compiles a variant; null (with the compiler's message in the log) when the text does not compile. A variant for
    /// drawing depth only takes an empty fragment stage where that leaves its depths as they are
    /// (<see cref="DepthOnlyStage"/>).
    /// </summary>
    public static GlProgram? Create(
        GL gl,
        Shader shader,
        ShaderInfo info,
        IReadOnlyList<string> keywords,
        int pass,
        bool depthOnly = false
    )
    {
        // GLSL wants the version line ahead of the defines and the body. Pass 1 with keyword FOG
        // gives the version line, "#define PASS 1", "#define FOG 1", then the stage's own define
        // and text.
        var header = new StringBuilder("#version 330 core\n");
        header.Append("#define PASS ").Append(pass).Append('\n');
        foreach (var k in keywords)
            header.Append("#define ").Append(k).Append(" 1\n");
        uint vs = Compile(gl, ShaderType.VertexShader, header + "#define VERTEX 1\n" + info.VertexBody, shader.Name);
        if (vs == 0)
            return null;
        var fragment = info.FragmentBody;
        if (depthOnly)
        {
            // Repeats the macros the fragment compile will see, so the depth check judges the same
            // branches of the text.
            var defined = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["FRAGMENT"] = "1",
                ["PASS"] = pass.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            foreach (var k in keywords)
                defined[k] = "1";
            if (!DepthOnlyStage.MayChangeDepth(fragment, defined))
                fragment = DepthOnlyStage.kEmpty;
        }
        uint fs = Compile(gl, ShaderType.FragmentShader, header + "#define FRAGMENT 1\n" + fragment, shader.Name);
        if (fs == 0)
        {
            // The vertex shader already exists at this point and would leak if only null were
            // returned.
            gl.DeleteShader(vs);
            return null;
        }
        uint program = gl.CreateProgram();
        gl.AttachShader(program, vs);
        gl.AttachShader(program, fs);
        gl.LinkProgram(program);
        // Detaching must follow linking; the program keeps its linked code. A shader deleted while
        // still attached is only marked and lives on until it is detached.
        gl.DetachShader(program, vs);
        gl.DetachShader(program, fs);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int linked);
        if (linked == 0)
        {
            Log.Error($"Shader '{shader.Name}' does not link: {gl.GetProgramInfoLog(program)}");
            gl.DeleteProgram(program);
            return null;
        }
        // Loose bounds without a keyword apply to each variant; with one, only to variants that
        // have it on. For keyword WIND and an empty keyword list, LooseBounds is false. Sway
        // likewise stays null unless its keyword is present.
        var result = new GlProgram
        {
            Handle = program,
            Info = info,
            LooseBounds =
                info.LooseBounds
                && (info.LooseBoundsKeyword is not { } when || keywords.Contains(when, StringComparer.Ordinal)),
            Sway =
                info.Sway is { } sway && keywords.Contains(sway.Keyword, StringComparer.Ordinal)
                    ? (sway.Uniform, sway.Scale)
                    : null,
        };
        result.Reflect(gl);
        return result;
    }

    /// <summary>
    /// Returns 0 on failure, which GL never uses as a shader name, so callers can test for it.
    /// </summary>
    static uint Compile(GL gl, ShaderType type, string source, string name)
    {
        uint s = gl.CreateShader(type);
        gl.ShaderSource(s, source);
        gl.CompileShader(s);
        gl.GetShader(s, ShaderParameterName.CompileStatus, out int ok);
        if (ok == 0)
        {
            Log.Error($"Shader '{name}' ({type}) does not compile: {gl.GetShaderInfoLog(s)}");
            gl.DeleteShader(s);
            return 0;
        }
        return s;
    }

    void Reflect(GL gl)
    {
        gl.GetProgram(Handle, ProgramPropertyARB.ActiveUniforms, out int count);
        var uniforms = new List<GlUniform>();
        var samplers = new List<GlUniform>();
        // Setting sampler units below acts on the current program, so this one must be bound
        // first; it remains bound on return.
        gl.UseProgram(Handle);
        // Allocated once outside the loop, since stack memory is freed only when the method
        // returns. The reads below fill at most four floats, as matrices and samplers skip them.
        var v = stackalloc float[16];
        for (uint i = 0; i < count; i++)
        {
            string name = gl.GetActiveUniform(Handle, i, out int size, out UniformType type);
            // GL reports an array by its first element: "_Points[0]" with size 8 is stored as
            // "_Points" with ArraySize 8.
            if (name.EndsWith("[0]", StringComparison.Ordinal))
                name = name[..^3];
            else if (name.Contains('[') || name.Contains('.'))
                continue; // structs and explicit elements are not materials' business
            int location = gl.GetUniformLocation(Handle, name);
            // Members of uniform blocks are listed as active but have location -1, so they cannot
            // be set one by one.
            if (location < 0)
                continue;
            var u = new GlUniform
            {
                Name = name,
                Location = location,
                ArraySize = size,
                Kind = type switch
                {
                    UniformType.Float => UniformKind.Float,
                    UniformType.FloatVec2 => UniformKind.Vec2,
                    UniformType.FloatVec3 => UniformKind.Vec3,
                    UniformType.FloatVec4 => UniformKind.Vec4,
                    UniformType.FloatMat4 => UniformKind.Mat4,
                    UniformType.Sampler2D => UniformKind.Sampler2D,
                    _ => UniformKind.Other,
                },
                Builtin = s_builtins.GetValueOrDefault(name),
            };
            if (u.Kind == UniformKind.Other)
                continue;
            if (u.Kind == UniformKind.Sampler2D)
            {
                // Units follow the order of reflection: the first sampler gets 0, the second 1.
                // The unit is sent once here, so a draw only has to bind its texture to that unit.
                u.Unit = samplers.Count;
                gl.Uniform1(location, u.Unit);
                samplers.Add(u);
                continue;
            }
            if (u.Kind != UniformKind.Mat4)
            {
                // The text's own initial value is the default whenever nothing supplies one.
                gl.GetUniform(Handle, location, v);
                u.Default = u.Kind switch
                {
                    UniformKind.Float => new Vector4(v[0], 0, 0, 0),
                    UniformKind.Vec2 => new Vector4(v[0], v[1], 0, 0),
                    UniformKind.Vec3 => new Vector4(v[0], v[1], v[2], 0),
                    _ => new Vector4(v[0], v[1], v[2], v[3]),
                };
                // The driver already holds this value, so setting the default first sends nothing.
                // Matrices skip this step and keep HasLast false, which makes their first
                // SetMatrix go out even when it equals the initial LastMatrix.
                u.Last = u.Default;
                u.HasLast = true;
            }
            uniforms.Add(u);
        }
        Uniforms = [.. uniforms];
        Builtins = [.. uniforms.Where(u => u.Builtin != Builtin.None)];
        Values = [.. uniforms.Where(u => u.Builtin == Builtin.None)];
        Samplers = [.. samplers];
    }

    public void SetVector(GlQueue gl, GlUniform u, Vector4 v)
    {
        // All four components are compared, though fewer may be sent: for a Float, going from
        // (1,0,0,0) to (1,5,0,0) sends 1 again, which is harmless.
        if (u.HasLast && u.Last == v)
            return;
        u.Last = v;
        u.HasLast = true;
        switch (u.Kind)
        {
            case UniformKind.Float:
                gl.Uniform1(u.Location, v.X);
                break;
            case UniformKind.Vec2:
                gl.Uniform2(u.Location, v.X, v.Y);
                break;
            case UniformKind.Vec3:
                gl.Uniform3(u.Location, v.X, v.Y, v.Z);
                break;
            case UniformKind.Vec4:
                gl.Uniform4(u.Location, v.X, v.Y, v.Z, v.W);
                break;
        }
    }

    public void SetMatrix(GlQueue gl, GlUniform u, in Matrix4x4 m)
    {
        if (u.HasLast && u.LastMatrix == m)
            return;
        u.LastMatrix = m;
        u.HasLast = true;
        // No transpose is asked for: Numerics stores rows, GL reads them as columns, and so GLSL's
        // matrix times vector equals Numerics' vector times matrix. The pointer is pinned only
        // within this statement.
        fixed (Matrix4x4* p = &m)
            gl.UniformMatrix4(u.Location, 1, false, (float*)p);
    }

    public void SetVectorArray(GlQueue gl, GlUniform u, ReadOnlySpan<Vector4> values)
    {
        // Last describes a single vector and cannot stand for an array, so it is dropped and a
        // later SetVector is sent. Arrays are not compared and go out on each call.
        u.HasLast = false;
        // Extra values are cut off: 10 values for an array of 8 send 8. With 3 values, elements 3
        // to 7 keep what they held.
        int n = Math.Min(values.Length, u.ArraySize);
        if (n == 0 || u.Kind != UniformKind.Vec4)
            return;
        fixed (Vector4* p = values)
            gl.Uniform4(u.Location, (uint)n, (float*)p);
    }
}
