in vec2 uv;
in vec4 color;
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _SoftDisc;
out vec4 finalColor;

void main()
{
    vec4 c = color * _Color * texture(_MainTex, uv);
    // Without a texture of their own particles are soft round dots.
    float r = length(uv * 2.0 - 1.0);
    c.a *= mix(1.0, 1.0 - smoothstep(0.6, 1.0, r), _SoftDisc);
    finalColor = c;
}
