// The move grid: each tile a rounded frame over a lighter fill, in the free colour when "_Valid" is 1 and the
// blocked colour when it is 0.
#pragma name KX/Building/MoveGrid
#pragma blend alpha
#pragma zwrite off
#pragma cull off
#include "Common.glsl"

uniform vec4 _FreeColor = vec4(0.45, 0.78, 0.42, 0.6);
uniform vec4 _BlockedColor = vec4(0.86, 0.27, 0.2, 0.6);
uniform float _Valid = 1.0;

#ifdef VERTEX
layout(location = 0) in vec3 a_Position;
layout(location = 2) in vec2 a_Uv;
out vec2 v_Uv;

void main()
{
    v_Uv = a_Uv;
    gl_Position = _MatrixVP * (_ObjectToWorld * vec4(a_Position, 1.0));
}
#endif

#ifdef FRAGMENT
in vec2 v_Uv;
out vec4 o_Color;

void main()
{
    vec4 tint = mix(_BlockedColor, _FreeColor, step(0.5, _Valid));
    vec2 d = abs(v_Uv - 0.5);
    float edge = max(d.x, d.y);
    float frame = smoothstep(0.40, 0.43, edge) * (1.0 - smoothstep(0.48, 0.5, edge));
    float fill = 0.45 * (1.0 - smoothstep(0.40, 0.43, edge));
    o_Color = vec4(mix(tint.rgb, vec3(1.0), 0.15 * frame), tint.a * max(frame, fill));
}
#endif
