// The full-screen triangle of the post-processing passes, with "_MainTex" the picture coming in.
uniform sampler2D _MainTex;
// (width, height, 1 / width, 1 / height) of the target drawn into
uniform vec4 _ScreenParams;

#ifdef VERTEX
layout(location = 0) in vec2 a_Position;
out vec2 v_Uv;
// A pass may work out in its vertex stage what depends on its settings alone, for its pixels to read unchanged.
#ifdef POST_VERTEX_VALUES
void PostVertexValues();
#endif

void main()
{
    v_Uv = a_Position * 0.5 + 0.5;
    gl_Position = vec4(a_Position, 0.0, 1.0);
#ifdef POST_VERTEX_VALUES
    PostVertexValues();
#endif
}
#endif

#ifdef FRAGMENT
in vec2 v_Uv;
out vec4 o_Color;

vec2 TexelSize(sampler2D tex)
{
    return 1.0 / vec2(textureSize(tex, 0));
}

float Luma(vec3 c)
{
    return dot(c, vec3(0.2126, 0.7152, 0.0722));
}
#endif
