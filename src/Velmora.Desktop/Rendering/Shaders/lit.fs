in vec3 worldPos;
in vec3 worldNormal;
in vec2 uv;
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _Glossiness;
uniform vec3 cameraPos;
out vec4 finalColor;

void main()
{
    vec4 albedo = _Color * texture(_MainTex, uv);
    vec3 n = normalize(worldNormal);
    vec3 v = normalize(cameraPos - worldPos);
    // Thin walls are seen from both sides.
    if (!gl_FrontFacing) n = -n;
    finalColor = vec4(softLight(albedo.rgb, n, v, _Glossiness), albedo.a);
}
