// Copies "_MainTex" over the whole target; the base of full-screen passes.
#pragma name Hidden/Blit
#pragma zwrite off
#pragma ztest always
#pragma cull off

uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);

#ifdef VERTEX
layout(location = 0) in vec2 a_Position;
out vec2 v_Uv;

void main()
{
    v_Uv = a_Position * 0.5 + 0.5;
    gl_Position = vec4(a_Position, 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 v_Uv;
out vec4 o_Color;

void main()
{
    o_Color = texture(_MainTex, v_Uv) * _Color;
}
#endif
