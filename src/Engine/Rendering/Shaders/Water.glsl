// Still water: the sunlit surface colour, and with UsePlaneReflection the mirror picture "_PlaneReflection" (drawn
// from the same view, so it is read at the pixel's own screen place) laid in by a Fresnel term, with a slow ripple.
#pragma name Dustwell/Water
#pragma keywords UsePlaneReflection
#include "Common.glsl"

uniform vec4 _Color = vec4(1.0);
uniform vec4 _GlobalMultiCol = vec4(1.0);
uniform sampler2D _PlaneReflection;
// (strength at a grazing view, strength looking straight down, ripple size in screen parts, 0)
uniform vec4 _Reflection = vec4(0.85, 0.35, 0.004, 0.0);

#ifdef VERTEX
layout(location = 0) in vec3 a_Position;
layout(location = 1) in vec3 a_Normal;
layout(location = 3) in vec4 a_Color;
out vec3 v_WorldPos;
out vec3 v_Normal;
out vec4 v_Color;

void main()
{
    vec4 world = _ObjectToWorld * vec4(a_Position, 1.0);
    v_WorldPos = world.xyz;
    v_Normal = mat3(_ObjectToWorldNormal) * a_Normal;
    v_Color = a_Color;
    gl_Position = _MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 v_WorldPos;
in vec3 v_Normal;
in vec4 v_Color;
out vec4 o_Color;

void main()
{
    vec3 n = normalize(v_Normal);
    vec3 toEye = normalize(_WorldSpaceCameraPos - v_WorldPos);
    float sun = max(dot(n, _SunDirection), 0.0);
    vec3 ambient = mix(_AmbientGround.rgb, _AmbientSky.rgb, n.y * 0.5 + 0.5);
    vec3 color = (v_Color * _Color).rgb * (ambient + _SunColor.rgb * sun);
    // A soft glint where the sun mirrors in the surface.
    vec3 h = normalize(_SunDirection + toEye);
    color += _SunColor.rgb * pow(max(dot(n, h), 0.0), 80.0) * 0.6;
#ifdef UsePlaneReflection
    vec2 uv = gl_FragCoord.xy * _ScreenParams.zw;
    float t = _Time.x;
    uv += _Reflection.z * vec2(sin(v_WorldPos.z * 3.1 + t * 1.7), cos(v_WorldPos.x * 2.7 + t * 1.3));
    vec3 mirrored = texture(_PlaneReflection, uv).rgb;
    float fresnel = mix(_Reflection.y, _Reflection.x, pow(1.0 - max(dot(n, toEye), 0.0), 3.0));
    color = mix(color, mirrored, fresnel);
#endif
    color *= _GlobalMultiCol.rgb;
    o_Color = vec4(ApplyFog(color, v_WorldPos), 1.0);
}
#endif
