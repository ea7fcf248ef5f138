namespace Velkin.Engine.Rendering.Shaders;

/// <summary>
/// Our GLSL 330 programs. Lighting and fog are computed per vertex: under software GL the fragment
/// stage dominates, and the world's meshes are dense enough for it to look the same.
/// Attribute slots match <see cref="MeshGpu"/>. The world's shaders have a variant that receives the
/// directional light's shadow (RECEIVE_SHADOWS, with SOFT_SHADOWS for the filtered edge): the shadow is
/// looked up per fragment, as the map is much finer than the road's triangles.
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
        #ifdef RECEIVE_SHADOWS
        // World to the shadow map's texture space (xy), 0..1, and to the depth its pass wrote (z).
        uniform mat4 matShadow;
        // x: normal offset in world units, y: where the fade starts, z: 1 / fade length.
        uniform vec4 shadowReceive;
        // xyz: the map's coordinates, w: how far faded out (1 is past the shadow distance).
        out vec4 fragShadow;
        // rgb: the light the shadow takes away, a: how much an unlit colour darkens in full shadow.
        out vec4 fragShade;

        void ShadowCoord(vec3 world, vec3 normal)
        {
            vec4 p = matShadow * vec4(world + normal * shadowReceive.x, 1.0);
            float fade = clamp((length(world - cameraPos) - shadowReceive.y) * shadowReceive.z, 0.0, 1.0);
            fragShadow = vec4(p.xyz, fade);
        }
        #endif

        float FogFactor(vec3 world)
        {
            if (fogParams.z < 0.5) return 1.0;
            float d = length(world - cameraPos);
            return clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
        }

        """;

    /// <summary>
    /// A vertex's light: three-colour ambient by the normal's height and up to four point lights, with the sun's share
    /// given apart, so that a shadow-receiving variant can hand it to the fragment.
    /// </summary>
    private const string VertexLighting = """
        uniform mat4 matNormal;
        uniform vec4 ambientSky;
        uniform vec4 ambientEquator;
        uniform vec4 ambientGround;
        uniform vec3 lightDirection;
        uniform vec4 lightColor;
        uniform int pointLightCount;
        uniform vec4 pointLightPosition[4];
        uniform vec4 pointLightColor[4];

        vec3 VertexLight(vec3 world, vec3 n, out vec3 sun)
        {
            vec3 light = n.y >= 0.0 ? mix(ambientEquator.rgb, ambientSky.rgb, n.y) : mix(ambientEquator.rgb, ambientGround.rgb, -n.y);
            sun = lightColor.rgb * max(dot(n, lightDirection), 0.0);
            for (int i = 0; i < pointLightCount; i++)
            {
                vec3 d = pointLightPosition[i].xyz - world;
                float dist = length(d);
                float fall = clamp(1.0 - dist / max(pointLightPosition[i].w, 0.0001), 0.0, 1.0);
                light += pointLightColor[i].rgb * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            return light;
        }

        """;

    /// <summary>Vertex colour × (three-colour ambient by normal height + one directional light + up to four point lights).</summary>
    public const string LitVertex = Attributes + VertexLighting + """
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 sun;
            vec3 light = VertexLight(world, n, sun);
            #ifdef RECEIVE_SHADOWS
            // The sun's share goes apart, so that the fragment can take it away where the shadow falls.
            fragShade = vec4(vertexColor.rgb * sun, 0.0);
            ShadowCoord(world, n);
            #else
            light += sun;
            #endif
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a);
            fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragFog = FogFactor(world);
            gl_Position = matViewProjection * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// The ground's light as the lit shader's with white for the colour; the vertex colour carries the layers' weights
    /// and the first texture coordinates the position across the ground.
    /// </summary>
    public const string TerrainVertex = Attributes + VertexLighting + """
        out vec4 fragWeights;

        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 sun;
            vec3 light = VertexLight(world, n, sun);
            #ifdef RECEIVE_SHADOWS
            fragShade = vec4(sun, 0.0);
            ShadowCoord(world, n);
            #else
            light += sun;
            #endif
            fragColor = vec4(light, 1.0);
            fragWeights = vertexColor;
            fragUv = vertexTexCoord;
            fragFog = FogFactor(world);
            gl_Position = matViewProjection * vec4(world, 1.0);
        }
        """;

    /// <summary>Vertex colour as it is (the road's light is baked into it), with fog.</summary>
    public const string UnlitVertex = Attributes + """
        #ifdef RECEIVE_SHADOWS
        uniform mat4 matNormal;
        // The baked colour holds the sun already: a shadow darkens it by this much.
        const float UnlitShadow = 0.45;
        #endif

        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragColor = vertexColor;
            #ifdef RECEIVE_SHADOWS
            fragShade = vec4(0.0, 0.0, 0.0, UnlitShadow);
            ShadowCoord(world, normalize((matNormal * vec4(vertexNormal, 0.0)).xyz));
            #endif
            fragUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragFog = FogFactor(world);
            gl_Position = matViewProjection * vec4(world, 1.0);
        }
        """;

    private const string FragmentInputs = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 globalColor;
        uniform vec4 fogColor;
        out vec4 finalColor;

        """;

    /// <summary>The shadow lookup a receiving fragment stage shades its colour with; a pass-through otherwise.</summary>
    private const string ShadowReceive = """
        #ifdef RECEIVE_SHADOWS
        in vec4 fragShadow;
        in vec4 fragShade;
        uniform sampler2D shadowMap;
        // x: shadow strength, y: map size in texels, z: depth bias, w: the depth past which no caster was drawn.
        uniform vec4 shadowParams;

        float Lit(ivec2 texel, float depth)
        {
            int last = int(shadowParams.y) - 1;
            return texelFetch(shadowMap, clamp(texel, ivec2(0), ivec2(last)), 0).r < depth ? 0.0 : 1.0;
        }

        // 1 in the light, 1 − strength in full shadow.
        float ShadowVisibility()
        {
            if (fragShadow.w >= 1.0 || fragShadow.z >= shadowParams.w) return 1.0;
            vec2 uv = fragShadow.xy;
            if (uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0) return 1.0;
            float depth = fragShadow.z - shadowParams.z;
            float size = shadowParams.y;
            #ifdef SOFT_SHADOWS
            // Two bilinear compares a texel apart on each axis: nine taps, a tent two texels wide.
            vec2 t = uv * size - 1.0;
            vec2 b = floor(t);
            vec2 g = t - b;
            ivec2 base = ivec2(b);
            vec3 wx = vec3((1.0 - g.x) * 0.5, 0.5, g.x * 0.5);
            vec3 wy = vec3((1.0 - g.y) * 0.5, 0.5, g.y * 0.5);
            float lit = 0.0;
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 3; x++)
                    lit += wx[x] * wy[y] * Lit(base + ivec2(x, y), depth);
            #else
            float lit = Lit(ivec2(uv * size), depth);
            #endif
            return 1.0 - shadowParams.x * (1.0 - lit) * (1.0 - fragShadow.w);
        }

        vec4 Shaded(vec4 color)
        {
            float s = ShadowVisibility();
            return vec4((color.rgb + fragShade.rgb * s) * (1.0 - fragShade.a * (1.0 - s)), color.a);
        }
        #else
        vec4 Shaded(vec4 color) { return color; }
        #endif

        """;

    public const string ColorFragment = FragmentInputs + ShadowReceive + """
        void main()
        {
            vec4 c = texture(_MainTex, fragUv) * Shaded(fragColor) * _Color;
            c.rgb *= globalColor.rgb;
            finalColor = vec4(mix(fogColor.rgb, c.rgb, fragFog), c.a);
        }
        """;

    /// <summary>The layers' textures, each at its own tiling, weighted by the vertex's weights, then lit, shadowed and fogged.</summary>
    public const string TerrainFragment = FragmentInputs + """
        in vec4 fragWeights;
        uniform sampler2D _Splat0;
        uniform sampler2D _Splat1;
        uniform sampler2D _Splat2;
        uniform sampler2D _Splat3;
        uniform vec4 _Splat0_ST;
        uniform vec4 _Splat1_ST;
        uniform vec4 _Splat2_ST;
        uniform vec4 _Splat3_ST;

        """ + ShadowReceive + """
        void main()
        {
            vec3 g = texture(_Splat0, fragUv * _Splat0_ST.xy + _Splat0_ST.zw).rgb * fragWeights.r
                + texture(_Splat1, fragUv * _Splat1_ST.xy + _Splat1_ST.zw).rgb * fragWeights.g
                + texture(_Splat2, fragUv * _Splat2_ST.xy + _Splat2_ST.zw).rgb * fragWeights.b
                + texture(_Splat3, fragUv * _Splat3_ST.xy + _Splat3_ST.zw).rgb * fragWeights.a;
            vec4 c = vec4(g, 1.0) * Shaded(fragColor) * _Color;
            c.rgb *= globalColor.rgb;
            finalColor = vec4(mix(fogColor.rgb, c.rgb, fragFog), 1.0);
        }
        """;

    /// <summary>Alpha-tested variant for cut-out sprites and foliage cards.</summary>
    public const string CutoutFragment = FragmentInputs + """
        uniform float _Cutoff;

        """ + ShadowReceive + """
        void main()
        {
            vec4 c = texture(_MainTex, fragUv) * Shaded(fragColor) * _Color;
            if (c.a < _Cutoff) discard;
            c.rgb *= globalColor.rgb;
            finalColor = vec4(mix(fogColor.rgb, c.rgb, fragFog), c.a);
        }
        """;

    /// <summary>
    /// What a shadow caster writes: depth only, from the light's view. Blended shaders cast nothing, and the
    /// cut-out one casts its whole card.
    /// </summary>
    public const string ShadowCasterVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 matViewProjection;
        uniform mat4 matModel;

        void main()
        {
            gl_Position = matViewProjection * (matModel * vec4(vertexPosition, 1.0));
        }
        """;

    public const string ShadowCasterFragment = """
        #version 330
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>The source with the given switches defined after its version line.</summary>
    public static string WithDefines(string source, bool receiveShadows, bool soft)
    {
        if (!receiveShadows) return source;
        int line = source.IndexOf('\n', StringComparison.Ordinal) + 1;
        return source.Insert(line, soft ? "#define RECEIVE_SHADOWS\n#define SOFT_SHADOWS\n" : "#define RECEIVE_SHADOWS\n");
    }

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
