#version 330
// The road's bend. Keep in step with CurvedRoad.Bend, the CPU side of the same rule.
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 matNormal;
uniform vec4 _Curves[10];
uniform vec4 _BendSetup;
out vec3 fragNormal;
out float fragRoad;
out float fragZ;

vec3 bend(vec3 p)
{
    float left = p.z - _BendSetup.x;
    if (left <= 0.0) return p;
    vec2 heading = vec2(0.0);
    vec2 offset = vec2(0.0);
    float angle = 0.0;
    for (int i = 0; i < 10 && left > 0.0; i++)
    {
        vec4 c = _Curves[i];
        float arc = c.x * 6.2831855 * c.y;
        if (c.x <= 0.0 || arc <= 0.0) continue;
        angle += c.z;
        float t = min(left, arc);
        vec2 n = vec2(cos(angle), sin(angle));
        offset += heading * t + n * (t * t / (2.0 * c.x));
        heading += n * (t / c.x);
        left -= t;
    }

    offset += heading * max(left, 0.0);
    return vec3(p.x + offset.x, p.y + offset.y, p.z);
}

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragRoad = world.z - _BendSetup.x;
    fragZ = world.z;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    gl_Position = matProjection * matView * vec4(bend(world.xyz), 1.0);
}