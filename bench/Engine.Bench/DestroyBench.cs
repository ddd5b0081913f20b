using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Kiln.Bench;

/// <summary>
/// One frame's end-of-frame destruction of many small copied trees at once, as a board whose tiles all lose their
/// hold leaves them: each tree a root with three plain components and a box collider on a static body of its own,
/// a child holding two children that draw a mesh. The trees stand one unit apart in rows, under one group per row,
/// and are destroyed in a shuffled order (a board's walk does not follow the order the tiles were made in).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class DestroyBench
{
    private Runtime runtime = null!;
    private SceneObject[] order = null!;

    [Params(10_000, 100_000)]
    public int Trees { get; set; }

    [IterationSetup]
    public void Build()
    {
        runtime = new Runtime();
        SceneObject template = SceneObject.CreateTemplate("Piece");
        template.Add<Part>();
        template.Add<Part>();
        template.Add<Part>();
        template.Add<BoxCollider>();
        SceneObject model = SceneObject.CreateTemplate("Model");
        model.Transform.SetParent(template.Transform, keepWorld: false);
        for (int i = 0; i < 2; i++)
        {
            SceneObject look = SceneObject.CreateTemplate("Look");
            look.Add<MeshRenderer>();
            look.Transform.SetParent(model.Transform, keepWorld: false);
        }
        int width = (int)Math.Ceiling(Math.Sqrt(Trees));
        order = new SceneObject[Trees];
        Transform? row = null;
        for (int i = 0; i < Trees; i++)
        {
            if (i % width == 0)
            {
                row = runtime.Scene.CreateObject("Row").Transform;
            }
            order[i] = runtime.Copy(template, new Vector3(i % width, i / width, 0f), Quaternion.Identity, row);
        }
        new Random(19).Shuffle(order);
        runtime.RunFrame(1f / 60f);
    }

    [IterationCleanup]
    public void Drop() => runtime.Dispose();

    [Benchmark]
    public void DestroyAllInOneFrame()
    {
        foreach (SceneObject o in order)
        {
            o.Destroy();
        }
        runtime.RunFrame(1f / 60f);
    }

    private sealed class Part : Component
    {
        public int value;

        protected override void OnDisable() => value++;

        protected override void OnDestroyed() => value++;
    }
}
