// What a frosted panel background shows: the blurred picture behind it, veiled in a little of the parchment light so
// that text on it stays readable.
#pragma name KX/UI/Blur
#pragma blend alpha
#pragma zwrite off
#pragma ztest always
#pragma cull off

uniform mat4 _MatrixVP;
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform float _UIClipAlpha = -1.0;
uniform vec4 _Veil = vec4(0.98, 0.94, 0.86, 0.18);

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
    vec4 c = vec4(t.rgb, 1.0) * v_Color * _Color;
    o_Color = vec4(mix(c.rgb, _Veil.rgb, _Veil.a), c.a);
}
#endif
