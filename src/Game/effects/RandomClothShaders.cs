using Kiln;

namespace Tavrin;

/// <summary>Dresses a model's renderer in one set of materials drawn at random; with no sets it is left as authored.</summary>
public class RandomClothShaders : Component
{
    /// <summary>One set of materials a renderer can wear.</summary>
    public sealed class Cloth
    {
        public string name = "New Cloth";

        public Material[] materials = [];

        /// <summary>
        /// Gives the renderer this set. Our renderers draw one material, the set's first; an empty set leaves the
        /// renderer as it is.
        /// </summary>
        public void Set(MeshRenderer renderer)
        {
            ArgumentNullException.ThrowIfNull(renderer);
            if (materials.Length > 0)
            {
                renderer.sharedMaterial = materials[0];
            }
        }
    }

    /// <summary>The renderer to dress (a character's body in the game's models).</summary>
    public MeshRenderer? skinnedMeshRenderer;

    public Cloth[] cloths = [];

    protected override void OnFirstFrame()
    {
        if (skinnedMeshRenderer is null || cloths.Length == 0)
        {
            return;
        }
        cloths[Runtime.Random.Range(0, cloths.Length)].Set(skinnedMeshRenderer);
    }
}
