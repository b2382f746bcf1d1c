// Interface geometry: texture times vertex colour. While a mask writes or erases the stencil, texels that are
// (nearly) transparent are dropped, so that the mask's shape is its picture's shape.
#pragma name UI/Default
#pragma blend alpha
#pragma zwrite off
#pragma ztest always
#pragma cull off

uniform mat4 _MatrixVP;
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform float _UIClipAlpha = -1.0;

#ifdef VERTEX
layout(location = 0) in vec2 a_Position;
layout(location = 2) in vec2 a_Uv;
layout(location = 3) in vec4 a_Color;
out vec2 v_Uv;
out vec4 v_Color;

void main()
{
    v_Uv = a_Uv;
    v_Color = a_Color;
    gl_Position = _MatrixVP * vec4(a_Position, 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 v_Uv;
in vec4 v_Color;
out vec4 o_Color;

void main()
{
    vec4 t = texture(_MainTex, v_Uv);
    if (t.a <= _UIClipAlpha)
        discard;
    o_Color = t * v_Color * _Color;
}
#endif
