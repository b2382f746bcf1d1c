// The planar shadow of a caster: every vertex slides down the light onto the ground plane (y = 0), so the caster's
// outline lies flat on the sand. "_ShadowColor" arrives in linear light and is written in display values; "_LightDir"
// xyz points from the ground towards the light, and w fades the shadow with the height a point falls from, so the
// tops of tall things are paler and the shadow softens away from its feet. Depth is written at the plane, rounded
// down to a coarse step so that every triangle of the flattened caster lands on the same value, and tested
// strictly: a pixel that several triangles cover is darkened once.
#pragma name KX/Proj/PlanarShadow
#pragma blend alpha
#pragma zwrite on
#pragma ztest less
#pragma cull off
// Casters are laid down onto the ground, away from their own bounds.
#pragma bounds loose
#include "Common.glsl"

uniform vec4 _ShadowColor = vec4(0.0, 0.0, 0.0, 0.48);
uniform vec4 _LightDir = vec4(0.27, 1.35, 0.49, 0.07);

// Just above the ground, so that the flattened caster wins the depth test against the floor it lies on.
const float kLift = 0.015;

#ifdef VERTEX
layout(location = 0) in vec3 a_Position;
out float v_Fade;
out vec3 v_WorldPos;

void main()
{
    vec4 world = _ObjectToWorld * vec4(a_Position, 1.0);
    vec3 l = _LightDir.xyz;
    l.y = max(l.y, 0.05);
    float height = max(world.y, 0.0);
    vec3 ground = vec3(world.x - l.x / l.y * height, kLift, world.z - l.z / l.y * height);
    v_Fade = clamp(1.0 - height * _LightDir.w, 0.0, 1.0);
    v_WorldPos = ground;
    gl_Position = _MatrixVP * vec4(ground, 1.0);
}
#endif

#ifdef FRAGMENT
in float v_Fade;
in vec3 v_WorldPos;
out vec4 o_Color;

void main()
{
    vec3 display = pow(max(_ShadowColor.rgb, vec3(0.0)), vec3(1.0 / 2.2));
    float alpha = _ShadowColor.a * (0.55 + 0.45 * v_Fade);
    // Far shadows fade into the haze like the ground they lie on.
    if (_FogParams.z > 0.5)
    {
        float d = length(v_WorldPos - _WorldSpaceCameraPos);
        alpha *= clamp((_FogParams.y - d) / max(_FogParams.y - _FogParams.x, 1e-4), 0.0, 1.0);
    }
    gl_FragDepth = floor(gl_FragCoord.z * 65536.0) / 65536.0;
    o_Color = vec4(display, alpha);
}
#endif
