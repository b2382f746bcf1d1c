// Sunlit surfaces: a wrapped sun term softens the terminator, the sky and ground ambient fill the shade, and with
// FLAT_SHADING each triangle takes one normal, which is the low-polygon look of the town.
#pragma name Dustwell/Lit
#pragma keywords FLAT_SHADING WIND _ALPHATEST_ON _EMISSION _MultiColor _Fresnel
// The wind sways vertices sideways, by at most 0.05 x the wind x their height (below).
#pragma sway WIND _GlobalWind 0.05
#include "Common.glsl"
#include "Environment.glsl"

uniform vec4 _Color = vec4(1.0);
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
uniform vec4 _GlobalMultiCol = vec4(1.0);
uniform float _GlobalWind = 1.0;
uniform float _Softness = 0.4;
uniform float _Cutoff = 0.5;
uniform vec4 _EmissionColor = vec4(0.0);
// A material with the switch set takes the global multiply colour only while the keyword _MultiColor is on, so that
// single models can keep their own colours while the rest of the scene is dimmed.
uniform float _MultiColorSwitch = 0.0;
uniform vec4 _FresnelColor = vec4(1.0);
uniform float _FresnelIntensity = 0.0;

// The light's direction and colour, the wrap and the multiply colour depend on the draw's values alone, the same at
// every pixel: the vertex stage works them out with the same arithmetic and hands them on unchanged, so that no pixel
// works them out again.
#ifdef VERTEX
#define LIGHT_VALUE flat out
#else
#define LIGHT_VALUE flat in
#endif

#ifdef VERTEX
layout(location = 0) in vec3 a_Position;
layout(location = 1) in vec3 a_Normal;
layout(location = 2) in vec2 a_Uv;
layout(location = 3) in vec4 a_Color;
out vec3 v_WorldPos;
out vec3 v_Normal;
out vec2 v_Uv;
out vec4 v_Color;
LIGHT_VALUE vec3 v_LightDirection;
LIGHT_VALUE vec3 v_LightColor;
LIGHT_VALUE vec2 v_Wrap;
LIGHT_VALUE vec3 v_Multiply;

void main()
{
    vec4 world = OBJECT_TO_WORLD * vec4(a_Position, 1.0);
#ifdef WIND
    float sway = sin(_Time.x * 2.0 + world.x * 0.7 + world.z * 0.5) * 0.05 * _GlobalWind * max(a_Position.y, 0.0);
    world.xz += vec2(sway, sway * 0.6);
#endif
    v_WorldPos = world.xyz;
    v_Normal = OBJECT_TO_WORLD_NORMAL * a_Normal;
    v_Uv = a_Uv * _MainTex_ST.xy + _MainTex_ST.zw;
    v_Color = a_Color;
    gl_Position = _MatrixVP * world;
    EnvFrameValues();
    float wrap = clamp(_Softness, 0.0, 1.0);
    v_Wrap = vec2(wrap, 1.0 + wrap);
    v_LightColor = EnvLightColor(_SunColor.rgb);
    v_LightDirection = EnvLightDirection(_SunDirection);
    vec3 multiply = _GlobalMultiCol.rgb;
#ifndef _MultiColor
    multiply = mix(multiply, vec3(1.0), clamp(_MultiColorSwitch, 0.0, 1.0));
#endif
    v_Multiply = multiply;
}
#endif

#ifdef FRAGMENT
in vec3 v_WorldPos;
in vec3 v_Normal;
in vec2 v_Uv;
in vec4 v_Color;
LIGHT_VALUE vec3 v_LightDirection;
LIGHT_VALUE vec3 v_LightColor;
LIGHT_VALUE vec2 v_Wrap;
LIGHT_VALUE vec3 v_Multiply;
out vec4 o_Color;

void main()
{
    // The plain white texture's texel is 1 in every channel: without a texture of its own, none is read.
#ifdef MAIN_TEXTURE_WHITE
    vec4 albedo = v_Color * _Color;
#else
    vec4 albedo = texture(_MainTex, v_Uv) * v_Color * _Color;
#endif
#ifdef _ALPHATEST_ON
    if (albedo.a < _Cutoff)
        discard;
#endif
#ifdef FLAT_SHADING
    vec3 n = normalize(cross(dFdy(v_WorldPos), dFdx(v_WorldPos)));
    // Whatever side is seen is the lit side: back faces are culled, mirrors flip the winding.
    if (dot(n, _WorldSpaceCameraPos - v_WorldPos) < 0.0)
        n = -n;
#else
    vec3 n = normalize(v_Normal);
#endif
    float wrap = v_Wrap.x;
    vec3 sunColor = v_LightColor;
    float sun = max((dot(n, v_LightDirection) + wrap) / v_Wrap.y, 0.0);
    vec3 ambient = EnvAmbient(mix(_AmbientGround.rgb, _AmbientSky.rgb, n.y * 0.5 + 0.5));
    vec3 multiply = v_Multiply;
    vec3 color = albedo.rgb * (ambient + sunColor * sun) * multiply;
    color = ApplyEnvironment(color, v_WorldPos, n, sunColor);
#ifdef _EMISSION
    color += _EmissionColor.rgb;
#endif
#ifdef _Fresnel
    // A rim of light where the surface turns away from the eye.
    float facing = max(dot(n, normalize(_WorldSpaceCameraPos - v_WorldPos)), 0.0);
    color += _FresnelColor.rgb * pow(1.0 - facing, 2.0) * _FresnelIntensity;
#endif
    o_Color = vec4(ApplyFog(color, v_WorldPos), albedo.a);
}
#endif
