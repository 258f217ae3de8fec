/*
 * Covers the basic promises of the engine in three short tests: the order of component hooks over
 * a frame, the timing of coroutines, and the copying of object trees. The nested components only
 * record what happens to them, and the tests read those records between hand-made steps.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Runtime;

public class SmokeTests : WorldTest
{
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void OneFrameRunsHooksInOrder()
    {
        // AddComponent runs Awake and OnEnable before it returns; Start waits for the next step.
        var r = new GameObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        // 0.02 s is exactly one physics step, so each frame gives one FixedUpdate.
        PlayerLoop.Step(0.02f);
        // Destroy is deferred: the object still gets its FixedUpdate, Update and LateUpdate in the
        // next frame, and OnDisable and OnDestroy come after them.
        EngineObject.Destroy(r.GameObject);
        PlayerLoop.Step(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.True(r == null);
    }

    sealed class Routine : Component
    {
        public int Steps;
        public IEnumerator Run()
        {
            Steps++;
            yield return null;
            Steps++;
            yield return new WaitForSeconds(0.1f);
            Steps++;
        }
    }

    [Fact]
    public void RoutineRunsFirstStepInsideStartCoroutine()
    {
        var c = new GameObject().AddComponent<Routine>();
        c.StartCoroutine(c.Run());
        Assert.Equal(1, c.Steps);
        PlayerLoop.Step(0.05f);
        Assert.Equal(2, c.Steps);
        // The wait of 0.1 s began in the frame before. This step brings it to 0.05 s, so nothing
        // moves; the next reaches 0.1 s and runs the last part.
        PlayerLoop.Step(0.05f);
        Assert.Equal(2, c.Steps);
        PlayerLoop.Step(0.05f);
        Assert.Equal(3, c.Steps);
    }

    [Fact]
    public void InstantiateRemapsInnerReferences()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var holder = root.AddComponent<Holder>();
        holder.Target = child;
        // Despite the field's name, root is inside the tree being copied, so the copy must point
        // at itself and not at the original.
        holder.Outside = root;
        var copy = EngineObject.Instantiate(root);
        var copyHolder = copy.GetComponent<Holder>();
        // Target must be the copied child: a different object with the same name.
        Assert.NotSame(child, copyHolder.Target);
        Assert.Equal("child", copyHolder.Target.Name);
        Assert.Same(copy, copyHolder.Outside);
    }

    sealed class Holder : Component
    {
        public GameObject Target;
        public GameObject Outside;
    }
}
