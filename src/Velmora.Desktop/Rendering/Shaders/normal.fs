in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform float _BevelStrength;
out vec4 finalColor;

void main()
{
    vec2 t = _MainTex_TexelSize.xy;
    float m = texture(_MainTex, uv).r;
    float dx = texture(_MainTex, uv + vec2(t.x, 0.0)).r - texture(_MainTex, uv - vec2(t.x, 0.0)).r;
    float dy = texture(_MainTex, uv + vec2(0.0, t.y)).r - texture(_MainTex, uv - vec2(0.0, t.y)).r;
    // The mask is a height that is high at the outlines: the surface slopes down away from them.
    vec3 n = normalize(vec3(-dx * _BevelStrength, -dy * _BevelStrength, 1.0));
    finalColor = vec4(n.xy * 0.5 + 0.5, m, 1.0);
}
