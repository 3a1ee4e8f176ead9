in vec2 uv;
uniform vec4 _Color;
uniform vec4 tint;
uniform sampler2D _MainTex;
out vec4 finalColor;

void main()
{
    finalColor = _Color * tint * texture(_MainTex, uv);
}
