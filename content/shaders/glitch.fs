#version 330
// Full-screen glitch. The three properties of the glitch material drive it; all 0 means no glitch.
//   Vector1_F0A8B561  offset: how far slices are torn sideways and colours split (about 0.5 to 5)
//   Vector1_E17C0BB2  speed: how many times per second the pattern jumps (about 1 to 20)
//   Vector1_B002A446  frequency: how many torn slices there are and how often a slice tears (about 1 to 10)
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float Vector1_F0A8B561;
uniform float Vector1_E17C0BB2;
uniform float Vector1_B002A446;
uniform float time;
uniform vec2 resolution;
out vec4 finalColor;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

void main()
{
    float offset = clamp(Vector1_F0A8B561, 0.0, 10.0);
    float speed = max(Vector1_E17C0BB2, 0.1);
    float frequency = clamp(Vector1_B002A446, 0.1, 20.0);
    // The pattern holds still between jumps, as a broken signal does.
    float tick = floor(time * speed * 4.0);
    vec2 uv = fragTexCoord;

    // Torn slices: bands of uneven height, some shifted sideways.
    float bands = 6.0 + frequency * 4.0;
    float bandY = floor(uv.y * bands + hash(vec2(tick, 7.0)) * 3.0);
    float tear = step(1.0 - clamp(frequency * 0.06, 0.05, 0.6), hash(vec2(bandY, tick)));
    uv.x += tear * (hash(vec2(bandY, tick + 1.3)) - 0.5) * 0.08 * offset;

    // Blocks that jump to a wrong place now and then.
    vec2 block = floor(uv * vec2(16.0, 9.0));
    float jump = step(0.985 - 0.004 * frequency, hash(block + tick));
    uv += jump * (vec2(hash(block + 3.1), hash(block + 5.7)) - 0.5) * 0.05 * offset;

    // Colour split: red and blue read from either side.
    float split = (0.002 + 0.004 * hash(vec2(tick, 2.0))) * offset;
    vec4 centre = texture(texture0, uv);
    float r = texture(texture0, uv + vec2(split, 0.0)).r;
    float b = texture(texture0, uv - vec2(split, 0.0)).b;
    vec3 colour = vec3(r, centre.g, b);

    // Noise, scan lines, and a cyan or magenta cast on torn slices.
    float grain = hash(floor(fragTexCoord * resolution * 0.5) + tick) - 0.5;
    colour += grain * 0.06 * min(offset, 2.0);
    colour *= 0.92 + 0.08 * step(0.5, fract(fragTexCoord.y * resolution.y * 0.5));
    colour = mix(colour, colour * vec3(0.6, 1.25, 1.3), tear * 0.5);
    colour = mix(colour, colour * vec3(1.3, 0.6, 1.25), jump * 0.6);

    finalColor = vec4(colour, 1.0) * colDiffuse * fragColor;
}
