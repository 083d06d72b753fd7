namespace TapRally.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object: sub-mesh i with material slot i
/// (the last slot when there are fewer slots than sub-meshes).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn: the one of the filter on this object, if any.</summary>
    public Mesh? Mesh => GameObject.GetComponent<MeshFilter>()?.Mesh;

    /// <summary>The material slot that draws sub-mesh <paramref name="subMesh"/>, or -1 without slots.</summary>
    public int SlotForSubMesh(int subMesh) => MaterialCount == 0 ? -1 : Math.Min(subMesh, MaterialCount - 1);
}
