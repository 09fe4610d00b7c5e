namespace Engine.UI;

/// <summary>A component that edits a graphic's mesh after the graphic built it.</summary>
public interface IMeshModifier
{
    /// <summary>Edits the builder the graphic just filled.</summary>
    void ModifyMesh(MeshBuilder builder);

    /// <summary>Edits a finished mesh.</summary>
    void ModifyMesh(UIMesh mesh);
}
