// The picture stage every plain interface shader shares: texture times vertex colour times _Color. While a mask
// writes or erases the stencil, texels that are (nearly) transparent are dropped, so that the mask's shape is its
// picture's shape. The including shader names its blend, and defines BLENDED_BY_ALPHA when that blend weighs what
// is drawn by its alpha, so that a fragment without any leaves the picture as it was.
#include "UIVertex.glsl"
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform float _UIClipAlpha = -1.0;

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    vec4 t = texture(_MainTex, v_Uv);
    if (t.a <= _UIClipAlpha)
        discard;
    o_Color = t * v_Color * _Color;
#ifdef BLENDED_BY_ALPHA
    // Dropped, such a fragment spares the blend (the clear margins of icons, frames and glows). Not while a mask
    // writes the stencil, whose shape is its picture's whatever its colour.
    if (o_Color.a == 0.0 && _UIClipAlpha < 0.0)
        discard;
#endif
}
#endif
