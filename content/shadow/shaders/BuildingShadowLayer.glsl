// The building shadow layer: one merged mesh of atlas quads lying on the ground, the baked shadow and the footprint
// decoration of every building. The atlas carries colour and coverage; the quads blend over the sand and take the
// day-night colour like everything else in the town.
#pragma name KX/Scene/BuildingShadowLayer
#pragma blend alpha
#pragma zwrite off
#pragma cull off
#pragma offset -1 -1
#include "Common.glsl"

uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform vec4 _GlobalMultiCol = vec4(1.0);

#ifdef VERTEX
layout(location = 0) in vec3 a_Position;
layout(location = 2) in vec2 a_Uv;
out vec3 v_WorldPos;
out vec2 v_Uv;

void main()
{
    vec4 world = _ObjectToWorld * vec4(a_Position, 1.0);
    v_WorldPos = world.xyz;
    v_Uv = a_Uv;
    gl_Position = _MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 v_WorldPos;
in vec2 v_Uv;
out vec4 o_Color;

void main()
{
    vec4 c = texture(_MainTex, v_Uv) * _Color;
    o_Color = vec4(ApplyFog(c.rgb * _GlobalMultiCol.rgb, v_WorldPos), c.a);
}
#endif
