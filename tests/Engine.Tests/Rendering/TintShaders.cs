namespace Dustwell.Engine.Tests.Rendering;

/// <summary>Test shaders that paint a flat tint, one a copy when instanced.</summary>
static class TintShaders
{
    /// <summary>
    /// A tint per copy as an array of <paramref name="copies"/> under instancing, one value (<paramref name="alone"/>
    /// unless given) when drawn alone; the vertex stage reads the object matrix only through <c>OBJECT_TO_WORLD</c>.
    /// </summary>
    public static string PerCopy(int copies, string alone, string? name = null) =>
        (name is null ? "" : $"#pragma name {name}\n")
        + $$"""
            #include "Common.glsl"
            #ifdef INSTANCING_ON
            uniform vec4 _Tint[{{copies}}];
            #define TINT _Tint[INSTANCE_ID]
            #else
            uniform vec4 _Tint = {{alone}};
            #define TINT _Tint
            #endif
            #ifdef VERTEX
            layout(location = 0) in vec3 a_Position;
            out vec4 v_Tint;
            void main() { v_Tint = TINT; gl_Position = _MatrixVP * (OBJECT_TO_WORLD * vec4(a_Position, 1.0)); }
            #endif
            #ifdef FRAGMENT
            in vec4 v_Tint;
            out vec4 o_Color;
            void main() { o_Color = v_Tint; }
            #endif
            """;
}
