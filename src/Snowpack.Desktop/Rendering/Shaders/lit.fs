#version 330

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

// Direction the sunlight travels (normalised), in raylib space.
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 viewPos;
uniform vec3 fogColor;
uniform float fogStart;
uniform float fogEnd;
uniform vec2 texOffset;
uniform vec2 texTiling;
// 1 lights the surface, 0 draws it flat in its colour (shadows, effects).
uniform float lighting;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord * texTiling + texOffset) * colDiffuse * fragColor;
    vec3 n = normalize(fragNormal);
    // Half-Lambert keeps the shaded side of a snowball readable instead of black.
    float ndl = dot(n, -lightDir) * 0.5 + 0.5;
    ndl = ndl * ndl;
    // Sky light from above, bounced snow light from below.
    vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
    vec3 lit = base.rgb * (ambient + lightColor * ndl);
    vec3 rgb = mix(base.rgb, lit, lighting);

    float dist = length(viewPos - fragPosition);
    float fog = clamp((dist - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(rgb, fogColor, fog * fog), base.a);
}
