// The vertex stage every interface shader shares: the overlay's 2D vertices projected by the renderer's matrix, with
// texture coordinates and vertex colour passed on as v_Uv and v_Color.
uniform mat4 _MatrixVP;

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
#endif
