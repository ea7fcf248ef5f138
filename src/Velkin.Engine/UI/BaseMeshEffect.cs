namespace Velkin.Engine.UI;

/// <summary>A mesh modifier that re-fills its graphic when switched or changed.</summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    public Graphic? graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    internal override void EngineEnable()
    {
        base.EngineEnable();
        graphic?.SetVerticesDirty();
    }

    internal override void EngineDisable()
    {
        graphic?.SetVerticesDirty();
        base.EngineDisable();
    }
}
