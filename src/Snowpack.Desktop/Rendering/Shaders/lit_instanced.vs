#version 330

// The lit shader's vertex stage for many copies of one mesh in one draw: each copy brings its
// own model matrix, colour and texture placement as per-instance attributes.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;

layout(location = 7) in mat4 instanceModel;
// One over the square of each axis' scale: every model here is a rotation times a scale, so the
// model matrix times this turns normals exactly as the inverse transpose would, without one.
layout(location = 11) in vec3 instanceNormalScale;
layout(location = 12) in vec4 instanceColor;
// Texture offset in xy, tiling in zw.
layout(location = 13) in vec4 instanceUv;

uniform mat4 viewProjection;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord * instanceUv.zw + instanceUv.xy;
    fragColor = instanceColor;
    fragNormal = normalize(mat3(instanceModel) * (vertexNormal * instanceNormalScale));
    gl_Position = viewProjection * world;
}
