namespace Velkin.Engine.Rendering.Shaders;

/// <summary>
/// Our GLSL for interface images whose texture alpha holds a signed distance field (edge at 0.5). Vertices
/// arrive in screen pixels with every interface channel: UV1 the edge band, UV2 shadow spread and alpha,
/// UV3 the shadow offset, normal the shadow colour, tangent the outline colour and width.
/// </summary>
internal static class SdfShaderSource
{
    /// <summary>Distance-field interface image: "_MainTex" from the sprite; "_Gain" is field units per drawn diagonal.</summary>
    public const string Name = "Velkin/UI/DistanceField";

    public const string Vertex = """
        #version 330
        layout(location = 0) in vec2 inPosition;
        layout(location = 1) in vec2 inUv0;
        layout(location = 2) in vec3 inShadowColor;
        layout(location = 3) in vec4 inColor;
        layout(location = 4) in vec4 inOutline;
        layout(location = 5) in vec2 inBand;
        layout(location = 6) in vec2 inShadow;
        layout(location = 7) in vec2 inShadowOffset;
        uniform vec2 screenSize;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragShadowColor;
        out vec4 fragOutline;
        out vec2 fragBand;
        out vec2 fragShadow;
        out vec2 fragShadowOffset;

        void main()
        {
            gl_Position = vec4(inPosition.x / screenSize.x * 2.0 - 1.0, 1.0 - inPosition.y / screenSize.y * 2.0, 0.0, 1.0);
            fragUv = inUv0;
            fragColor = inColor;
            fragShadowColor = inShadowColor;
            fragOutline = inOutline;
            fragBand = inBand;
            fragShadow = inShadow;
            fragShadowOffset = inShadowOffset;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragShadowColor;
        in vec4 fragOutline;
        in vec2 fragBand;
        in vec2 fragShadow;
        in vec2 fragShadowOffset;
        uniform sampler2D texture0;
        uniform float _Gain;
        out vec4 finalColor;

        void main()
        {
            float lo = fragBand.x, hi = fragBand.y;
            float bandHalf = max((hi - lo) * 0.5, 0.0001);
            float d = texture(texture0, fragUv).a;
            float fill = smoothstep(lo, hi, d);
            // The outline widens the shape outward by its relative width in field units.
            float outlineEdge = 0.5 - fragOutline.w * _Gain;
            float outline = fragOutline.w > 0.0 ? smoothstep(outlineEdge - bandHalf, outlineEdge + bandHalf, d) : 0.0;
            // A negative width is the mesh's default tangent (no outline data at all): the soft edge keeps the fill colour.
            vec3 edge = fragOutline.w < 0.0 ? fragColor.rgb : fragOutline.rgb;
            vec4 body = vec4(mix(edge, fragColor.rgb, fill), fragColor.a * max(fill, outline));
            // The shadow is the shape sampled against its offset (relative to the diagonal of a square sprite), softened by its spread.
            float s = texture(texture0, fragUv - fragShadowOffset * 1.41421356).a;
            float shadow = smoothstep(lo - fragShadow.x, hi, s) * fragShadow.y;
            float a = body.a + shadow * (1.0 - body.a);
            vec3 rgb = (body.rgb * body.a + fragShadowColor * shadow * (1.0 - body.a)) / max(a, 0.00001);
            finalColor = vec4(rgb, a);
        }
        """;
}
