#version 330
// Lit sprites: the picture times the light map, which is drawn at the same size as the world picture.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform sampler2D lightMap;
uniform vec2 screenSize;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 light = texture(lightMap, gl_FragCoord.xy / screenSize).rgb;
    finalColor = vec4(c.rgb * light, c.a);
}
