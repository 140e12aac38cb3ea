using System.Numerics;
using Raylib_cs;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// Lambert lighting from one directional light, ambient light and linear distance fog, drawn
/// instanced and computed per vertex. Everything is computed in game space (the instance matrices and the light are in
/// it); only the view matrix carries the z mirror, so lighting is unaffected by it.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    // Lit per vertex: the game's low-poly, flat-shaded meshes look the same lit per vertex as per
    // pixel, and software GL pays for every varying. Fog stays per pixel: a large ground quad has
    // its corners far away, and fog interpolated from them would cover it all.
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
        out vec3 fragPosition;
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
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            float fog = 0.0;
            if (fogRange.y > fogRange.x)
                fog = clamp((length(fragPosition - viewPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    private readonly int lightDirection, lightColor, ambientColor, fogColor, fogRange, viewPosition, unlit;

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
        viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>One Raylib material for every draw: its colour is set per batch.</summary>
    public Material Material;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var d = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, lightDirection, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Fog from <paramref name="start"/> to <paramref name="end"/> metres from the viewer; end ≤ start turns it off.</summary>
    public void SetFog(Vector3 color, float start, float end, Vector3 viewer)
    {
        Raylib.SetShaderValue(Shader, fogColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, new Vector2(start, end), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, viewPosition, viewer, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Skyhook.Engine.Color color, bool isUnlit)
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
