using Kiln;

namespace Tavrin;

/// <summary>What the final area shows: a label, a model and the model's renderer, set by the level's author.</summary>
public class FinalModel : Component
{
    public WorldTextLabel? text;
    public SceneObject? model;
    public MeshRenderer? meshRenderer;
}
