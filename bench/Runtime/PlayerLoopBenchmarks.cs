using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Runtime;

/// <summary>
/// One frame of a busy level: 2,000 objects in 200 small trees, each with a moving component, 400 of
/// them (two parts of every tree) running a routine, a tenth of the trees destroyed and re-made from a
/// prefab every frame.
/// </summary>
[MemoryDiagnoser]
public class PlayerLoopBenchmarks
{
    const int Trees = 200;
    const int ChildrenPerTree = 9;
    const int RoutinesPerTree = 2;   // parts of each tree that run a routine: 400 in the level
    const string PrefabPath = "Bench/Toy";

    sealed class Mover : Component
    {
        public float Speed = 1f; // units per second
        protected internal override void Update() => Transform.LocalPosition += new Vector3(Speed * Time.DeltaTime, 0, 0);
        protected internal override void FixedUpdate() => Speed = -Speed * 0.999f;
    }

    sealed class Blinker : Component
    {
        protected internal override void Start() => StartCoroutine(Blink());

        IEnumerator Blink()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                yield return null;
            }
        }
    }

    readonly List<GameObject> roots = new();
    int frame;

    [GlobalSetup]
    public void BuildLevel()
    {
        World.Reset();
        Resources.RegisterPrefab(PrefabPath, BuildTree);
        for (int i = 0; i < Trees; i++) roots.Add(EngineObject.Instantiate(PrefabPath));
        PlayerLoop.Step(1f / 60);
    }

    static GameObject BuildTree()
    {
        var root = new GameObject("toy");
        root.AddComponent<Mover>();
        for (int c = 0; c < ChildrenPerTree; c++)
        {
            var child = new GameObject("part " + c);
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = new Vector3(c, 0, 0);
            child.AddComponent<Mover>();
            if (c < RoutinesPerTree) child.AddComponent<Blinker>();
        }
        return root;
    }

    [Benchmark]
    public void FrameWithChurn()
    {
        // Twenty trees (a tenth of the level) go and come back each frame.
        for (int i = 0; i < 20; i++)
        {
            int slot = (frame * 20 + i) % Trees;
            EngineObject.Destroy(roots[slot]);
            roots[slot] = EngineObject.Instantiate(PrefabPath);
        }
        frame++;
        PlayerLoop.Step(1f / 60);
    }

    [Benchmark]
    public void FrameWithoutChurn() => PlayerLoop.Step(1f / 60);
}
