namespace Velkin.Engine.Rendering;

/// <summary>
/// Our GLSL 330 programs. Lighting and fog are computed per vertex: under software GL the fragment
/// stage dominates, and the world's meshes are dense enough for it to look the same.
/// Attribute slots match <see cref="MeshGpu"/>.
/// </summary>
internal static class ShaderSources
{
    private const string Attributes = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 matViewProjection;
        uniform mat4 matModel;
        uniform vec3 cameraPos;
        uniform vec4 fogParams;
        uniform vec4 _MainTex_ST;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragFog;

        float FogFactor(vec3 world)
        {
            if (fogParams.z < 0.5) return 1.0;
            float d = length(world - cameraPos);
            return clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
        }

        """;

    /// <summary>Vertex colour × (three-colour ambient by normal height + one directional light + up to four point lights).</summary>
    public const string LitVertex = Attributes + """
        uniform mat4 matNormal;
        uniform vec4 ambientSky;
        uniform vec4 ambientEquator;
        uniform vec4 ambientGround;
        uniform vec3 lightDirection;
        uniform vec4 lightColor;
        uniform int pointLightCount;
        uniform vec4 pointLightPosition[4];
        uniform vec4 pointLightColor[4];

        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 light = n.y >= 0.0 ? mix(ambientEquator.rgb, ambientSky.rgb, n.y) : mix(ambientEquator.rgb, ambientGround.rgb, -n.y);
            light += lightColor.rgb * max(dot(n, lightDirection), 0.0);
            for (int i = 0; i < pointLightCount; i++)
            {
                vec3 d = pointLightPosition[i].xyz - world;
                float dist = length(d);
                float fall = clamp(1.0 - dist / max(pointLightPosition[i].w, 0.0001), 0.0, 1.0);
                light += pointLightColor[i].rgb * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragFog = FogFactor(world);
            gl_Position = matViewProjection * vec4(world, 1.0);
        }
        """;

    /// <summary>Vertex colour as it is (the road's light is baked into it), with fog.</summary>
    public const string UnlitVertex = Attributes + """
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragColor = vertexColor;
            fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragFog = FogFactor(world);
            gl_Position = matViewProjection * vec4(world, 1.0);
        }
        """;

    public const string ColorFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 globalColor;
        uniform vec4 fogColor;
        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(_MainTex, fragUv) * fragColor * _Color;
            c.rgb *= globalColor.rgb;
            finalColor = vec4(mix(fogColor.rgb, c.rgb, fragFog), c.a);
        }
        """;

    /// <summary>Alpha-tested variant for cut-out sprites and foliage cards.</summary>
    public const string CutoutFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 globalColor;
        uniform vec4 fogColor;
        uniform float _Cutoff;
        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(_MainTex, fragUv) * fragColor * _Color;
            if (c.a < _Cutoff) discard;
            c.rgb *= globalColor.rgb;
            finalColor = vec4(mix(fogColor.rgb, c.rgb, fragFog), c.a);
        }
        """;

    private const string MainTextureFetch = "texture(_MainTex, fragUv)";

    /// <summary>
    /// The fragment stage for a material without a main texture: the white texture it would sample gives exactly 1,
    /// so the colour is the same, and under software GL the fetch is a large part of every fragment's cost.
    /// Null where the stage samples no main texture.
    /// </summary>
    public static string? Untextured(string fragment) =>
        fragment.Contains(MainTextureFetch, StringComparison.Ordinal) ? fragment.Replace(MainTextureFetch, "vec4(1.0)", StringComparison.Ordinal) : null;

    /// <summary>The sky: a unit cube around the camera, pushed to the far plane, sampled by direction.</summary>
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 fragDirection;

        void main()
        {
            fragDirection = vertexPosition;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            // At the far plane (just inside, so it is not clipped), behind everything.
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 fragDirection;
        uniform samplerCube _Tex;
        uniform vec4 _Tint;
        uniform float _Exposure;
        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(_Tex, normalize(fragDirection));
            finalColor = vec4(c.rgb * _Tint.rgb * _Exposure, 1.0);
        }
        """;
}
