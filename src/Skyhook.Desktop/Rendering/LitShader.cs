using System.Numerics;
using Raylib_cs;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// Lambert lighting from one directional light, ambient light and linear distance fog, drawn
/// instanced. Lighting is computed per vertex in game space (the instance matrices and the light
/// are in it); only the view matrix carries the z mirror, so lighting is unaffected by it.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    // Software GL pays on the calling thread for every varying of every triangle it sets up, and
    // that setup is most of a crowded frame. So the colour, lit per vertex (the game's low-poly
    // meshes look the same lit per pixel), is the only varying.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform int unlit;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec4 base = colDiffuse * vertexColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                // The model matrix itself turns normals: exact for uniform scale, and an inverse per
                // vertex costs too much on software GL. Non-uniform scale bends the shading a little.
                vec3 normal = normalize(mat3(instanceTransform) * vertexNormal);
                color = base.rgb * (ambientColor + lightColor * max(dot(normal, -lightDirection), 0.0));
            }
            fragColor = vec4(color, base.a);
            gl_Position = mvp * world;
        }
        """;

    // Fog stays per pixel (a large ground quad has its corners far away, and fog interpolated from
    // them would cover it all) but needs no varying: the pixel's depth along the view axis is
    // 1 / gl_FragCoord.w, and its position on screen gives the slope of the ray through it, so
    // depth times the ray's length is the exact distance from the eye.
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 pixelRay;
        out vec4 finalColor;
        void main()
        {
            float fog = 0.0;
            if (fogRange.y > 0.0)
            {
                vec2 slope = gl_FragCoord.xy * pixelRay.xy + pixelRay.zw;
                float distance = length(vec3(slope, 1.0)) / gl_FragCoord.w;
                fog = clamp((distance - fogRange.x) * fogRange.y, 0.0, 1.0);
            }
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    private readonly int lightDirection, lightColor, ambientColor, fogColor, fogRange, pixelRay, unlit;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0) throw new InvalidOperationException("the lighting shader did not compile");
        // Instanced draws feed the model matrix per instance through this attribute.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        pixelRay = Raylib.GetShaderLocation(Shader, "pixelRay");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>Where the unlit flag goes: 1 draws the surface colour as it is.</summary>
    public int UnlitLocation => unlit;

    /// <summary>One Raylib material for every draw: its colour is set per batch.</summary>
    public Material Material;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var d = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, lightDirection, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Fog from <paramref name="start"/> to <paramref name="end"/> metres from the viewer (end ≤ start
    /// turns it off), seen through a perspective of <paramref name="fieldOfView"/> degrees
    /// (vertical) onto a framebuffer of <paramref name="pixelWidth"/> by <paramref name="pixelHeight"/>.
    /// </summary>
    public void SetFog(Vector3 color, float start, float end, float fieldOfView, int pixelWidth, int pixelHeight)
    {
        Raylib.SetShaderValue(Shader, fogColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, FogRange(start, end), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, pixelRay, PixelRay(fieldOfView, pixelWidth, pixelHeight), ShaderUniformDataType.Vec4);
    }

    /// <summary>Start and 1 / length of the fog band; zero length (no fog) when it is empty.</summary>
    public static Vector2 FogRange(float start, float end) => end > start ? new Vector2(start, 1f / (end - start)) : new Vector2(start, 0f);

    /// <summary>
    /// Scale (xy) and offset (zw) taking a pixel centre to the slope, across and up, of the view ray
    /// through it at unit depth, for a symmetric perspective of vertical <paramref name="fieldOfView"/>
    /// degrees that fills the framebuffer.
    /// </summary>
    public static Vector4 PixelRay(float fieldOfView, int pixelWidth, int pixelHeight)
    {
        var w = Math.Max(pixelWidth, 1);
        var h = Math.Max(pixelHeight, 1);
        var up = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var across = up * w / h;
        return new Vector4(2f * across / w, 2f * up / h, -across, -up);
    }

    public void SetSurface(Skyhook.Engine.Maths.Color color, bool isUnlit)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.Color(color);
        Raylib.SetShaderValue(Shader, unlit, isUnlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        // The material owns the shader: unloading it unloads both.
        Raylib.UnloadMaterial(Material);
    }
}
