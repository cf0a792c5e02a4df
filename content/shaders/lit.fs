#version 330
// One directional light with wrapped diffuse (soft terminator), a sky/ground ambient, a faint highlight
// and rim, and distance fog towards the background colour. unlit = 1 gives the flat colour.
in vec3 fragPosition;
in vec3 fragNormal;

uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform vec3 viewPos;
uniform vec3 fogColor;
uniform float fogDensity;
uniform float unlit;

out vec4 finalColor;

void main()
{
    vec3 base = colDiffuse.rgb;
    if (unlit > 0.5) { finalColor = colDiffuse; return; }
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 l = normalize(-lightDir);
    float wrap = max((dot(n, l) + 0.35) / 1.35, 0.0);
    vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
    vec3 v = normalize(viewPos - fragPosition);
    vec3 h = normalize(l + v);
    float highlight = pow(max(dot(n, h), 0.0), 40.0) * 0.18 * step(0.0, dot(n, l));
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.10;
    vec3 c = base * (ambient * 0.62 + lightColor * wrap * 0.8) + lightColor * highlight + vec3(rim);
    float d = length(viewPos - fragPosition);
    float fog = 1.0 - exp(-pow(d * fogDensity, 2.0));
    c = mix(c, fogColor, clamp(fog, 0.0, 1.0));
    finalColor = vec4(c, colDiffuse.a);
}
