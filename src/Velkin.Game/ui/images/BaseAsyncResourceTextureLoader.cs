/*
 * Loads picture bytes by resource path and puts them on a mesh renderer as a textured material.
 * Start hides the renderer and hands the path to AsyncResourceBytes, which calls OnLoaded with the
 * bytes; if no asset is found there is no call and the renderer stays hidden. The byte cache and
 * the material templates are static, so subclasses share them too.
 */
using Velkin.Game.Base;
namespace Velkin.Game.UI;

/// <summary>Shows a picture from the built-in resources on the mesh renderer beside it once it has loaded; hidden until then.</summary>
public class BaseAsyncResourceTextureLoader : Behaviour
{
    private static readonly Dictionary<string, byte[]> data = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material> templates = new(StringComparer.Ordinal);
    private MeshRenderer? meshRenderer;
    public string OverrideImageName = "";

    internal static void ClearCacheForTests()
    {
        data.Clear();
        templates.Clear();
    }

    protected virtual string? GetResourceFormat() => null;

    protected virtual string? GetShaderName() => null;

    protected override void Start()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer is null) return;
        // Must precede Load: cached bytes are delivered without waiting a frame, and hiding
        // afterwards would undo OnLoaded.
        meshRenderer.enabled = false;
        string path = AsyncResourceBytes.PathFor(OverrideImageName, gameObject.name, GetResourceFormat());
        AsyncResourceBytes.Load(this, data, path, OnLoaded);
    }

    public static void LoadTextureAsync(string str, Action<byte[]> onLoaded)
    {
        var host = AppHost.current;
        if (host is null || !host) return;
        AsyncResourceBytes.Load(host, data, str, onLoaded);
    }

    private void OnLoaded(byte[] bytes)
    {
        // The routine can run on the application object, so this component may be destroyed before
        // the bytes arrive.
        if (!this || meshRenderer is null || !meshRenderer) return;
        var texture = new Texture2D(2, 2);
        texture.LoadImage(bytes);
        // Without a shader name (or an unknown one) the picture is drawn unlit.
        string shaderName = GetShaderName() is { Length: > 0 } n && Shader.Find(n) is not null ? n : Shader.UnlitName;
        if (!templates.TryGetValue(shaderName, out var template) || !template)
        {
            template = new Material(Shader.Find(shaderName)!);
            templates[shaderName] = template;
        }
        // Copied per component, so setting the texture leaves the shared template and other
        // pictures untouched.
        var material = new Material(template);
        material.SetTexture("_MainTex", texture);
        meshRenderer.sharedMaterial = material;
        meshRenderer.enabled = true;
    }
}
