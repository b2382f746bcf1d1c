// Road tiles: every tile draws with this one material and picks its cell of the 6 x 2 road atlas from
// "_InstanceProp0" (x the cell, yzw a tint), so that all roads share one material and differ only in that value.
// The cell's picture lies over the tile's 2 x 2 plate: image right is the tile's +x, image top its +z.
#pragma name KX/Building/Road
#pragma keywords FLAT_SHADING
#include "Common.glsl"

uniform sampler2D _MainTex;
// Drawn as instances, each tile's value is its element of the array.
#ifdef INSTANCING_ON
uniform vec4 _InstanceProp0[128];
#define ROAD_PROP _InstanceProp0[INSTANCE_ID]
#else
uniform vec4 _InstanceProp0 = vec4(0.0, 1.0, 1.0, 1.0);
#define ROAD_PROP _InstanceProp0
#endif
uniform vec4 _GlobalMultiCol = vec4(1.0);

#ifdef VERTEX
layout(location = 0) in vec3 a_Position;
layout(location = 3) in vec4 a_Color;
out vec3 v_WorldPos;
out vec2 v_Uv;
out vec3 v_Tint;

void main()
{
    vec4 world = OBJECT_TO_WORLD * vec4(a_Position, 1.0);
    v_WorldPos = world.xyz;
    vec4 prop = ROAD_PROP;
    v_Tint = prop.yzw;
    float cell = floor(prop.x + 0.5);
    float col = mod(cell, 6.0);
    float row = floor(cell / 6.0);
    vec2 local = vec2(clamp(a_Position.x * 0.5 + 0.5, 0.0, 1.0), clamp(0.5 - a_Position.z * 0.5, 0.0, 1.0));
    // a half texel in from the cell's edges, so that neighbours never bleed in
    local = mix(vec2(0.004), vec2(0.996), local);
    v_Uv = vec2((col + local.x) / 6.0, (row + local.y) / 2.0);
    gl_Position = _MatrixVP * world;
}
#endif

#ifdef FRAGMENT
in vec3 v_WorldPos;
in vec2 v_Uv;
in vec3 v_Tint;
out vec4 o_Color;

void main()
{
    vec4 albedo = texture(_MainTex, v_Uv);
    albedo.rgb *= v_Tint;
    vec3 n = vec3(0.0, 1.0, 0.0);
    float sun = max((dot(n, _SunDirection) + 0.4) / 1.4, 0.0);
    vec3 ambient = _AmbientSky.rgb;
    vec3 color = albedo.rgb * (ambient + _SunColor.rgb * sun) * _GlobalMultiCol.rgb;
    o_Color = vec4(ApplyFog(color, v_WorldPos), 1.0);
}
#endif
