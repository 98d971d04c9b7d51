#version 330
in vec3 fragNormal;
in float fragRoad;
in float fragZ;
uniform vec4 colDiffuse;
uniform vec4 _FogColor;
uniform float _FadePos;
uniform float _Stripes;
uniform float _ScrollPos;
uniform float _Shockwave;
uniform float _ShockwaveDist;
out vec4 finalColor;

void main()
{
    // The death fade takes the road away from the near end outwards, 40 units per step.
    if (_FadePos > 0.0 && fragRoad < _FadePos * 40.0) discard;
    vec3 n = normalize(fragNormal);
    float light = 0.62 + 0.38 * max(dot(n, normalize(vec3(0.35, 1.0, -0.45))), 0.0);
    vec3 c = colDiffuse.rgb * light;
    if (_Stripes > 0.0 && fract((fragZ + _ScrollPos) / _Stripes) < 0.5) c *= 0.84;
    float wave = _Shockwave * (1.0 - smoothstep(0.0, 1.4, abs(fragZ - _ShockwaveDist)));
    c = mix(c, vec3(1.0, 0.95, 0.6), wave * 0.75);
    float fog = smoothstep(55.0, 115.0, fragRoad);
    finalColor = vec4(mix(c, _FogColor.rgb, fog), 1.0);
}