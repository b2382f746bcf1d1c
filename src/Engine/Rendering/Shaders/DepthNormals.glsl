// The normals-and-depth picture: view-space normal in rgb (0.5 + 0.5 n) and depth over the far plane in alpha, for
// outline and edge passes that render a camera with this shader in place of every material.
#pragma name Hidden/Internal-DepthNormalsTexture
#pragma keywords FLAT_SHADING
#include "Common.glsl"

uniform float _DepthNormalsFar = 1000.0;

#ifdef VERTEX
layout(location = 0) in vec3 a_Position;
out vec3 v_ViewPos;

void main()
{
    vec4 world = _ObjectToWorld * vec4(a_Position, 1.0);
    v_ViewPos = (_MatrixV * world).xyz;
    gl_Position = _MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 v_ViewPos;
out vec4 o_Color;

void main()
{
    vec3 n = normalize(cross(dFdx(v_ViewPos), dFdy(v_ViewPos)));
    if (dot(n, v_ViewPos) > 0.0)
        n = -n;
    o_Color = vec4(n * 0.5 + 0.5, clamp(v_ViewPos.z / max(_DepthNormalsFar, 1e-3), 0.0, 1.0));
}
#endif
