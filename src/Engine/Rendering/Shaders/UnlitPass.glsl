// The unlit pass: texture times vertex colour times tint, fogged, with an optional alpha cut-out.
#include "Common.glsl"

uniform vec4 _Color = vec4(1.0);
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
uniform float _Cutoff = 0.5;

#ifdef VERTEX
layout(location = 0) in vec3 a_Position;
layout(location = 2) in vec2 a_Uv;
layout(location = 3) in vec4 a_Color;
out vec3 v_WorldPos;
out vec2 v_Uv;
out vec4 v_Color;

void main()
{
    vec4 world = OBJECT_TO_WORLD * vec4(a_Position, 1.0);
    v_WorldPos = world.xyz;
    v_Uv = a_Uv * _MainTex_ST.xy + _MainTex_ST.zw;
    v_Color = a_Color;
    gl_Position = _MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 v_WorldPos;
in vec2 v_Uv;
in vec4 v_Color;
out vec4 o_Color;

void main()
{
    // The plain white texture's texel is 1 in every channel: without a texture of its own, none is read.
#ifdef MAIN_TEXTURE_WHITE
    vec4 c = v_Color * _Color;
#else
    vec4 c = texture(_MainTex, v_Uv) * v_Color * _Color;
#endif
#ifdef _ALPHATEST_ON
    if (c.a < _Cutoff)
        discard;
#endif
    // A blended fragment without alpha leaves the picture as it was, and is blended like any other: a stage that may
    // drop fragments has the rasteriser shade every fragment before its depth test, the hidden ones too.
    o_Color = vec4(ApplyFog(c.rgb, v_WorldPos), c.a);
}
#endif
