namespace Velkin.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? meshValue;
    private bool ownsMesh;

    public Mesh? sharedMesh
    {
        get => meshValue is not null && meshValue ? meshValue : null;
        set
        {
            meshValue = value;
            ownsMesh = false;
        }
    }

    /// <summary>This filter's own copy of the mesh (made on first access), so edits touch no other object.</summary>
    public Mesh? mesh
    {
        get
        {
            if (!ownsMesh && sharedMesh is { } shared)
            {
                meshValue = shared.Copy();
                meshValue.name = shared.name + " Instance";
            }
            ownsMesh = true;
            return sharedMesh;
        }
        set
        {
            meshValue = value;
            ownsMesh = true;
        }
    }

    internal override void EngineAfterClone(Component source)
    {
        if (ownsMesh && sharedMesh is { } m) meshValue = m.Copy();
    }
}
