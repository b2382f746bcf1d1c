namespace Dustwell.Engine.Graphics;

/// <summary>
/// Something drawn over the 3D picture in screen pixels (origin bottom-left): an interface canvas, the developer
/// overlay. The renderer asks every registered source, lowest <see cref="SortingOrder"/> first, to fill a draw list
/// once per drawn frame, and draws it with the conventions of <see cref="Overlays"/>.
/// </summary>
public interface IOverlaySource
{
    int SortingOrder { get; }

    /// <summary>Appends this frame's geometry to <paramref name="list"/>; the drawable is width x height pixels.</summary>
    void Fill(DrawList list, int width, int height);
}

/// <summary>
/// The overlay sources the renderer draws after the scene, and how their draw lists are to be drawn.
/// <list type="bullet">
/// <item>Vertices are in drawable pixels, origin bottom-left; triangles may face either way (a panel turned 180
/// degrees about y shows mirrored), so no face culling; alpha blending (source alpha, one minus source alpha); no
/// depth test.</item>
/// <item>A null material draws with <see cref="UIShaders.Default"/>: texture times vertex colour.</item>
/// <item><see cref="DrawCommand.Clip"/>: a scissor rectangle in drawable pixels.</item>
/// <item>Stencil, cleared to 0 before each source: <see cref="StencilMode.Write"/> draws where the stencil equals
/// StencilRef - 1 and sets it to StencilRef, discarding fragments of alpha below 0.01 so that the mask takes the
/// shape of its image; <see cref="StencilMode.Test"/> draws only where the stencil equals StencilRef;
/// <see cref="StencilMode.Erase"/> draws where it equals StencilRef and sets it back to StencilRef - 1 (same
/// discard). <see cref="DrawCommand.NoColor"/> writes no colour.</item>
/// </list>
/// </summary>
public static class Overlays
{
    static readonly List<IOverlaySource> s_sources = [];
    static readonly List<IOverlaySource> s_sorted = [];

    public static void Add(IOverlaySource source)
    {
        if (!s_sources.Contains(source))
            s_sources.Add(source);
    }

    public static void Remove(IOverlaySource source) => s_sources.Remove(source);

    /// <summary>
    /// The sources by ascending sorting order; equal orders keep the order in which they were added. The list is
    /// reused from call to call.
    /// </summary>
    public static IReadOnlyList<IOverlaySource> Sorted
    {
        get
        {
            s_sorted.Clear();
            foreach (var s in s_sources)
            {
                // Insertion sort: stable, and sorting orders may change between frames.
                int order = s.SortingOrder;
                int i = s_sorted.Count;
                while (i > 0 && s_sorted[i - 1].SortingOrder > order)
                    i--;
                s_sorted.Insert(i, s);
            }
            return s_sorted;
        }
    }
}

/// <summary>
/// The shaders of interface drawing, in GLSL 330 core. Vertex inputs: location 0 position (vec2, drawable pixels),
/// 1 texture coordinate (vec2), 2 colour (normalised unsigned bytes); uniform "u_screenSize" (vec2, drawable pixels),
/// texture "_MainTex".
/// </summary>
public static class UIShaders
{
    public const string DefaultName = "UI/Default";
    public const string GreyName = "UI/Grey";

    const string kVertex = """
        #version 330 core
        layout(location = 0) in vec2 a_position;
        layout(location = 1) in vec2 a_uv;
        layout(location = 2) in vec4 a_color;
        uniform vec2 u_screenSize;
        out vec2 v_uv;
        out vec4 v_color;
        void main()
        {
            v_uv = a_uv;
            v_color = a_color;
            gl_Position = vec4(a_position / u_screenSize * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    const string kDefaultFragment = """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        out vec4 o_color;
        void main()
        {
            o_color = texture(_MainTex, v_uv) * v_color;
        }
        """;

    const string kGreyFragment = """
        #version 330 core
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D _MainTex;
        out vec4 o_color;
        void main()
        {
            vec4 c = texture(_MainTex, v_uv) * v_color;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            o_color = vec4(l, l, l, c.a);
        }
        """;

    static Material? s_default;
    static Material? s_grey;

    /// <summary>The shader of that name, registered from the sources here unless the renderer registered its own.</summary>
    static Shader Get(string name, string fragment)
    {
        var s = Shader.Find(name);
        if (s is null)
        {
            s = new Shader(name, kVertex, fragment);
            Shader.Register(s);
        }
        return s;
    }

    /// <summary>The shared material of plain interface drawing (what a null material in a draw command means).</summary>
    public static Material Default => s_default ??= new Material(Get(DefaultName, kDefaultFragment), DefaultName);

    /// <summary>The shared material that draws in shades of grey.</summary>
    public static Material Grey => s_grey ??= new Material(Get(GreyName, kGreyFragment), GreyName);
}
