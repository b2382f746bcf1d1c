// Heat shimmer: the picture of the scene behind the plate, copied by the screen grab, read a little off its own screen
// place by slow waves that rise with the hot air, strongest in the middle of the plate and fading out at its rim.
// The plates stand 2 wide and 3 high from the tips of the flames up; their edges are found from the local position.
#pragma name KX/Scene/HeatHaze
#pragma blend alpha
#pragma zwrite off
#pragma cull off
#include "Common.glsl"

uniform sampler2D _KXGrabAfterForwardOpaque;
// (wave strength in screen parts, waves a unit of height, rise speed, half width of the plate)
uniform vec4 _Haze = vec4(0.012, 2.2, 2.6, 1.0);
// (height of the plate, warm tint strength, height of its foot, 0)
uniform vec4 _HazeShape = vec4(3.0, 0.06, 0.9, 0.0);

#ifdef VERTEX
layout(location = 0) in vec3 a_Position;
out vec3 v_WorldPos;
out vec3 v_Local;

void main()
{
    vec4 world = _ObjectToWorld * vec4(a_Position, 1.0);
    v_WorldPos = world.xyz;
    v_Local = a_Position;
    gl_Position = _MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 v_WorldPos;
in vec3 v_Local;
out vec4 o_Color;

void main()
{
    float across = 1.0 - clamp(abs(v_Local.x + v_Local.z) / _Haze.w, 0.0, 1.0);
    float up = clamp((v_Local.y - _HazeShape.z) / _HazeShape.x, 0.0, 1.0);
    float strength = across * across * smoothstep(0.0, 0.2, up) * (1.0 - smoothstep(0.5, 1.0, up));
    float t = _Time.x * _Haze.z;
    vec2 wobble = vec2(sin(v_Local.y * _Haze.y * 6.283 - t) + 0.5 * sin(v_Local.y * 11.0 - t * 1.7),
                       0.6 * cos(v_Local.y * _Haze.y * 4.1 - t * 1.3));
    vec2 uv = gl_FragCoord.xy * _ScreenParams.zw + wobble * _Haze.x * strength;
    vec3 behind = texture(_KXGrabAfterForwardOpaque, uv).rgb;
    behind = mix(behind, behind * vec3(1.06, 0.98, 0.9), _HazeShape.y * strength);
    o_Color = vec4(behind, strength);
}
#endif
