using Velkin.Engine.Rendering.Shadows;

namespace Velkin.Engine.Rendering.Shaders;

/// <summary>
/// The states the renderer has drawn in: a program variant, what each of its samplers reads (a cube or a 2D image,
/// whether each side is a power of two, its wrap and filter) and whether it draws into the window. Software GL builds
/// the code of a draw for each such state at the state's first draw, on the thread that draws, for a tenth of a
/// second or more; <see cref="Queue"/> takes the states a scene holds ahead of play, with hidden draws.
/// </summary>
internal static class DrawStates
{
    internal readonly record struct State(int shader, int variant, long samplers, bool window);

    internal readonly record struct Pending(Material material, Texture? mainTexture, bool untextured, bool shadowed);

    // Draws a pass gives to waiting states: on a machine that has never built them, each costs its build.
    private const int PerPass = 6;

    private static readonly HashSet<State> Drawn = new();
    private static readonly List<Pending> Waiting = new();
    private static Mesh? hidden;

    /// <summary>Draws of the scene in a state not drawn before, since the last reset.</summary>
    public static int firstDraws { get; private set; }

    public static int waiting => Waiting.Count;

    /// <summary>Notes a draw of the scene in <paramref name="state"/>; true when it is the state's first.</summary>
    public static bool Note(State state)
    {
        if (!Drawn.Add(state)) return false;
        firstDraws++;
        return true;
    }

    public static State For(Shader shader, Material material, Texture? mainTexture, bool untextured, ShadowReceive receive, bool window)
    {
        untextured &= shader.untexturedFragmentSource is not null;
        if (!shader.receivesShadows) receive = ShadowReceive.None;
        long samplers = 0;
        int shift = 0;
        foreach (var p in shader.declaredProperties)
        {
            if (p.kind is not (ShaderPropertyKind.Texture2D or ShaderPropertyKind.Cubemap)) continue;
            if (untextured && p.name == "_MainTex") continue;
            var tex = mainTexture is not null && p.name == "_MainTex" ? mainTexture : material.TextureFor(p.name);
            if (shift <= 56) samplers |= (long)Kind(p.kind, tex) << shift;
            shift += 7;
        }
        return new State(shader.id, (untextured ? 1 : 0) + 2 * (int)receive, samplers, window);
    }

    // One sampler's part of the state: 1 bit cube, 2 power-of-two sides, 2 wrap, 1 filter, and 1 for a bound image.
    private static int Kind(ShaderPropertyKind kind, Texture? tex)
    {
        if (kind == ShaderPropertyKind.Cubemap) return tex is Cubemap ? 0b1000001 : 0;
        if (tex is null || tex is Cubemap) tex = Textures.Texture2D.whiteTexture;
        int w = tex.width, h = tex.height;
        int pot = ((w & (w - 1)) == 0 ? 2 : 0) | ((h & (h - 1)) == 0 ? 4 : 0);
        return 1 | pot | (int)tex.wrapMode << 3 | (tex.filterMode == FilterMode.Point ? 32 : 0);
    }

    /// <summary>
    /// Queues a hidden draw, for the next passes into the window, of every state the renderers of the loaded scenes
    /// and of the templates (inactive ones too) would draw in and that has not been drawn: each material with its
    /// variant with or without its texture, and with the shadow in force where the renderer and shader receive one.
    /// </summary>
    public static int Queue()
    {
        int before = Waiting.Count;
        var sunShadow = ShadowPass.ModeFor(Light.Sun());
        var seen = new HashSet<(Material, Texture?, bool, bool)>();
        foreach (var r in SceneManager.EnumerateComponents<Renderer>(includeInactive: true, includeTemplates: true))
        {
            if (r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            var main = r.mainTextureOverride;
            foreach (var material in r.materialSlots)
            {
                if (material is null || !material || material.shader.isSky) continue;
                bool untextured = RenderPipeline.Untextured(r, material);
                bool receives = sunShadow != ShadowReceive.None && r.receiveShadows && material.shader.receivesShadows;
                Add(seen, new Pending(material, main, untextured, false), ShadowReceive.None);
                if (receives) Add(seen, new Pending(material, main, untextured, true), sunShadow);
            }
        }
        return Waiting.Count - before;
    }

    private static void Add(HashSet<(Material, Texture?, bool, bool)> seen, Pending p, ShadowReceive receive)
    {
        if (!seen.Add((p.material, p.mainTexture, p.untextured, p.shadowed))) return;
        if (Drawn.Contains(For(p.material.shader, p.material, p.mainTexture, p.untextured, receive, window: true))) return;
        Waiting.Add(p);
    }

    /// <summary>
    /// Moves up to a pass's share of the waiting states of one queue (opaque or blended) into <paramref name="into"/>,
    /// for a pass into the window to draw as it draws its own, each with <see cref="hiddenMesh"/>, and notes them drawn.
    /// A shadowed state waits for a pass with a shadow.
    /// </summary>
    public static void Take(bool blended, ShadowReceive receive, List<Pending> into)
    {
        into.Clear();
        for (int i = 0; i < Waiting.Count && into.Count < PerPass; i++)
        {
            var p = Waiting[i];
            if (!p.material)
            {
                Waiting.RemoveAt(i--);
                continue;
            }
            var shader = p.material.shader;
            if ((shader.blend != ShaderBlend.Opaque) != blended || (p.shadowed && receive == ShadowReceive.None)) continue;
            Waiting.RemoveAt(i--);
            if (Drawn.Add(For(shader, p.material, p.mainTexture, p.untextured, p.shadowed ? receive : ShadowReceive.None, window: true))) into.Add(p);
        }
    }

    /// <summary>Three corners at one point: a draw that shades nothing.</summary>
    public static Mesh hiddenMesh => hidden is { } m && m ? m : hidden = new Mesh
    {
        name = "Hidden warm-up triangle",
        vertices = [Vector3.Zero, Vector3.Zero, Vector3.Zero],
        triangles = [0, 1, 2],
    };

    public static void Reset()
    {
        Drawn.Clear();
        Waiting.Clear();
        firstDraws = 0;
    }
}
