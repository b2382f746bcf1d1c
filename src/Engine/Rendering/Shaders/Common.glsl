// Values the renderer sets for every draw. Matrices arrive so that `M * v` applies them as the engine's row-vector
// transforms do.
uniform mat4 _ObjectToWorld;
uniform mat4 _ObjectToWorldNormal;

// Instanced draws (INSTANCING_ON) take each copy's matrix from attributes 4 to 7; per-instance values are arrays
// indexed by INSTANCE_ID. OBJECT_TO_WORLD and OBJECT_TO_WORLD_NORMAL serve both kinds of draw.
// Merged draws (PARTS_ON) hold several meshes in one buffer; each vertex names the matrix of its part.
#if defined(VERTEX) && defined(INSTANCING_ON)
layout(location = 4) in mat4 a_InstanceMatrix;
#define OBJECT_TO_WORLD a_InstanceMatrix
#define OBJECT_TO_WORLD_NORMAL transpose(inverse(mat3(a_InstanceMatrix)))
#define INSTANCE_ID gl_InstanceID
#elif defined(VERTEX) && defined(PARTS_ON)
layout(location = 8) in float a_Part;
uniform mat4 _PartToWorld[32];
#define OBJECT_TO_WORLD _PartToWorld[int(a_Part + 0.5)]
#define OBJECT_TO_WORLD_NORMAL transpose(inverse(mat3(_PartToWorld[int(a_Part + 0.5)])))
#define INSTANCE_ID 0
#else
#define OBJECT_TO_WORLD _ObjectToWorld
#define OBJECT_TO_WORLD_NORMAL mat3(_ObjectToWorldNormal)
#define INSTANCE_ID 0
#endif
uniform mat4 _MatrixV;
uniform mat4 _MatrixP;
uniform mat4 _MatrixVP;
uniform vec3 _WorldSpaceCameraPos;
// (game seconds, sine of them, cosine of them, seconds of this frame)
uniform vec4 _Time;
// (width, height, 1 / width, 1 / height) of the target drawn into
uniform vec4 _ScreenParams;
uniform vec3 _SunDirection;
uniform vec4 _SunColor;
uniform vec4 _AmbientSky;
uniform vec4 _AmbientGround;
uniform vec4 _FogColor;
// (start, end, 1 when fog is on, 0)
uniform vec4 _FogParams;

// The rasteriser works out both sides of a branch on a uniform, so that with the fog off, or with every pixel of a
// draw nearer than where it begins, the fog's distance and blend were still paid at every pixel. The renderer draws
// such a draw with FOG_CLEAR defined, which gives the colour the fog would have left as it is.
vec3 ApplyFog(vec3 color, vec3 worldPos)
{
#ifdef FOG_CLEAR
    return color;
#else
    if (_FogParams.z < 0.5)
        return color;
    float d = length(worldPos - _WorldSpaceCameraPos);
    float f = clamp((_FogParams.y - d) / max(_FogParams.y - _FogParams.x, 1e-4), 0.0, 1.0);
    return mix(_FogColor.rgb, color, f);
#endif
}
