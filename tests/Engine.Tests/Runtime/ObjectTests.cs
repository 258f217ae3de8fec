/*
 * Covers finding, copying and destroying game objects, and the registries that build them. Small
 * nested components hold references, collections, properties and delegates, so that after
 * Instantiate a test can tell what was remapped into the copy, what still points outside and what
 * started afresh. Tests that rely on Destroy or on asynchronous scene loading run frames through
 * PlayerLoop before checking the outcome. The prefab tests register a builder with Resources,
 * whose template is made on demand and then copied.
 */
using Engine;

namespace Engine.Tests.Runtime;

public class ObjectTests : WorldTest
{
    /// <summary>
    /// Coin gives 1 point and Gem 5, so a list of points shows which kinds were found.
    /// </summary>
    interface IScored { int Points { get; } }
    sealed class Coin : Component, IScored { public int Points => 1; }
    sealed class Gem : Component, IScored { public int Points => 5; }
    /// <summary>
    /// Holds a reference, a list and a counter in public fields, so one copy shows how all three
    /// are treated. Woken counts Awake calls and stays 0 while the object has never been active.
    /// </summary>
    sealed class Holder : Component { public Coin Target; public List<GameObject> Items = new(); public int Woken; protected internal override void Awake() => Woken++; }

    [Fact]
    public void ComponentsAreFoundByTypeInterfaceChildrenAndParents()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var coin = root.AddComponent<Coin>();
        var gem = child.AddComponent<Gem>();

        Assert.Same(coin, root.GetComponent<IScored>());
        Assert.Same(gem, root.GetComponentInChildren<Gem>());
        Assert.Same(coin, child.GetComponentInParent<Coin>());
        // The search includes the object itself and lists its own components before those of its
        // children.
        Assert.Equal(new IScored[] { coin, gem }, root.GetComponentsInChildren<IScored>());
        Assert.True(child.TryGetComponent<IScored>(out var found) && found == gem);

        // Children of a switched-off object are left out of the search unless inactive ones are
        // asked for.
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Gem>());
        Assert.Same(gem, root.GetComponentInChildren<Gem>(includeInactive: true));
    }

    [Fact]
    public void RemovedComponentIsGoneAtTheEndOfTheFrame()
    {
        var go = new GameObject("a");
        var coin = go.AddComponent<Coin>();
        EngineObject.Destroy(coin);
        Assert.Same(coin, go.GetComponent<Coin>());
        PlayerLoop.Step(0.01f);
        Assert.Null(go.GetComponent<Coin>());
        // Destroying a component removes only that component; its object lives on.
        Assert.True(go != null);
    }

    [Fact]
    public void FindObjectsOfTypeLooksAcrossLoadedScenesByInterface()
    {
        SceneManager.Register("Find A", s => new GameObject("a").AddComponent<Coin>());
        SceneManager.Register("Find B", s => new GameObject("b").AddComponent<Gem>());
        SceneManager.LoadSceneAsync("Find A", LoadSceneMode.Additive);
        SceneManager.LoadSceneAsync("Find B", LoadSceneMode.Additive);
        // The loads are asynchronous, so frames are run until both scenes report that they are
        // loaded.
        PlayerLoop.RunUntil(() => SceneManager.IsLoaded("Find A") && SceneManager.IsLoaded("Find B"), 20);
        // This second Coin is left out of the default search, which finds two objects, and brings
        // the count to three when inactive ones are included.
        var inactive = new GameObject("off");
        inactive.AddComponent<Coin>();
        inactive.SetActive(false);

        // Sorted by points because the test makes no claim about the order in which scenes are
        // searched.
        Assert.Equal(new[] { 1, 5 }, EngineObject.FindObjectsOfType<IScored>().Select(s => s.Points).OrderBy(p => p));
        Assert.Equal(3, EngineObject.FindObjectsOfType<IScored>(includeInactive: true).Count);
        Assert.NotNull(EngineObject.FindObjectOfType<Gem>());
    }

    /// <summary>
    /// A bare name matches at any depth, a path must match link by link, and a leading slash ties
    /// the first name to a root object. Panel lies under Canvas, so "/Panel" finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Panel", "Panel")]
    [InlineData("Canvas/Panel", "Panel")]
    [InlineData("/Canvas/Panel/Button", "Button")]
    [InlineData("/Panel", null)]          // not a root
    [InlineData("Canvas/Missing", null)]
    public void GameObjectFindFollowsPaths(string query, string expected)
    {
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform);
        new GameObject("Button").Transform.SetParent(panel.Transform);
        // A failed search gives null, and the null-conditional access turns that into the null
        // name the data rows expect.
        Assert.Equal(expected, GameObject.Find(query)?.Name);
    }

    [Fact]
    public void GameObjectFindSkipsInactiveObjects()
    {
        var a = new GameObject("Target");
        Assert.Same(a, GameObject.Find("Target"));
        a.SetActive(false);
        Assert.Null(GameObject.Find("Target"));
    }

    [Fact]
    public void LayerOutsideZeroToThirtyOneIsRefused()
    {
        var go = new GameObject("a") { Layer = 31 };
        // 31 is the highest layer accepted and 32 the first refused. The refused assignment must
        // leave the old value in place.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
        Assert.Equal(31, go.Layer);
    }

    [Fact]
    public void PrefabBuilderRunsOnceAndItsTemplateNeverWakes()
    {
        int built = 0;
        // Registering does not run the builder; the counter shows that two instances need only one
        // run.
        Resources.RegisterPrefab("Toys/Coin Pile", () =>
        {
            built++;
            var root = new GameObject("pile");
            var h = root.AddComponent<Holder>();
            var coin = new GameObject("coin");
            coin.Transform.SetParent(root.Transform);
            // Target and Items both point inside the tree, so a copy has to be given its own coin
            // in both places.
            h.Target = coin.AddComponent<Coin>();
            h.Items.Add(coin);
            return root;
        });

        var a = EngineObject.Instantiate("Toys/Coin Pile");
        var b = EngineObject.Instantiate("Toys/Coin Pile");
        Assert.Equal(1, built);
        var template = Resources.Load<GameObject>("Toys/Coin Pile");
        // AddComponent on an ordinary active object runs Awake at once, so 0 shows that the
        // builder's objects were held inactive while it ran.
        Assert.Equal(0, template.GetComponent<Holder>().Woken);
        Assert.False(template.ActiveInHierarchy);
        Assert.Empty(EngineObject.FindObjectsOfType<Holder>().Where(h => h.GameObject == template));

        var ha = a.GetComponent<Holder>();
        // The copy starts from the template's 0 and wakes once. Had the template woken too, its
        // count would have been copied along and this would be 2.
        Assert.Equal(1, ha.Woken);
        Assert.Same(a.Transform.GetChild(0).GameObject.GetComponent<Coin>(), ha.Target);
        Assert.Same(a.Transform.GetChild(0).GameObject, ha.Items[0]);
        // The list itself must be new for each copy, or adding an item to one instance would
        // change the other.
        Assert.NotSame(ha.Items, b.GetComponent<Holder>().Items);
    }

    [Fact]
    public void InstantiatingAComponentOfAChildCopiesThatChildAndReturnsItsCopy()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Gem>();
        // The Gem is added first, so returning the copy's first added component would not give the
        // Coin asked for.
        var coin = child.AddComponent<Coin>();

        var copy = EngineObject.Instantiate(coin);
        Assert.NotSame(coin, copy);
        Assert.Equal("child(Clone)", copy.GameObject.Name);
        // The copy becomes a root object, although the original child sits under a parent.
        Assert.Null(copy.Transform.Parent);
    }

    [Fact]
    public void InstantiateKeepsReferencesOutsideTheCopiedTree()
    {
        var outside = new GameObject("outside").AddComponent<Coin>();
        var original = new GameObject("o");
        original.AddComponent<Holder>().Target = outside;
        var copy = EngineObject.Instantiate(original);
        // Only references to objects inside the copied tree are remapped. This one points outside
        // it, so the copy shares it with the original.
        Assert.Same(outside, copy.GetComponent<Holder>().Target);
    }

    [Fact]
    public void DestroyedObjectEqualsNull()
    {
        var go = new GameObject("a");
        EngineObject.DestroyImmediate(go);
        // The variable is not a null reference, as the IsDestroyed call below shows; the equality
        // and the conversion to bool both treat a destroyed object as missing.
        Assert.True(go == null);
        Assert.False(go);
        Assert.True(go.IsDestroyed);
    }

    sealed class Table : Component
    {
        /// <summary>
        /// The comparer ignores case, which lets the test check that a copied dictionary keeps its
        /// comparer and not only its entries.
        /// </summary>
        public Dictionary<string, GameObject> ByName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<int> Seen = new();
    }

    [Fact]
    public void CopiesGetTheirOwnLookupTablesWithInnerReferencesRemapped()
    {
        var original = new GameObject("menu");
        var button = new GameObject("button");
        button.Transform.SetParent(original.Transform);
        var table = original.AddComponent<Table>();
        table.ByName["Play"] = button;
        table.Seen.Add(1);

        var copy = EngineObject.Instantiate(original).GetComponent<Table>();
        // Changing the copy's set must leave the original at { 1 }; with a shared set it would
        // hold 1 and 2.
        copy.Seen.Add(2);
        Assert.Equal(new[] { 1 }, table.Seen);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copy.ByName["play"]); // comparer kept
        Assert.Same(button, table.ByName["Play"]);
    }

    [Fact]
    public void InstantiatingSomethingMissingIsAnErrorNotACrash()
    {
        var gone = new GameObject("gone");
        var coin = gone.AddComponent<Coin>();
        // Destroying the object takes its components with it, so the coin counts as missing too.
        EngineObject.DestroyImmediate(gone);
        Assert.Null(EngineObject.Instantiate(gone));
        Assert.Null(EngineObject.Instantiate(coin));
        // The cast is needed because a bare null does not tell the compiler which type is meant.
        Assert.Null(EngineObject.Instantiate((GameObject)null, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
        Assert.Null(EngineObject.Instantiate("No/Such Prefab"));
        // One logged error for each of the four calls above: destroyed object, destroyed
        // component, null and unknown prefab path.
        Assert.Equal(4, Log.Count(LogLevel.Error));
    }

    sealed class Tuned : Component
    {
        /// <summary>
        /// Speed can be set from outside and is copied; ReadOnlyCount has a private setter and is
        /// not.
        /// </summary>
        public float Speed { get; set; } = 1f;
        public int ReadOnlyCount { get; private set; } = 1;
        public void Bump() => ReadOnlyCount++;
    }

    [Fact]
    public void CopiesKeepPublicPropertiesSetByTheBuilder()
    {
        var original = new GameObject("tuned");
        var tuned = original.AddComponent<Tuned>();
        tuned.Speed = 5f;
        // Raises the original's count from 1 to 2, so a copy that carried it over would fail the
        // last check.
        tuned.Bump();
        var copy = EngineObject.Instantiate(original).GetComponent<Tuned>();
        Assert.Equal(5f, copy.Speed);
        Assert.Equal(1, copy.ReadOnlyCount); // private state starts afresh, as the class sets it
    }

    sealed class Clicker : Component
    {
        public Action Clicked;
    }

    sealed class Panel : Component
    {
        public int Closed;
        public void Close() => Closed++;
    }

    [Fact]
    public void HandlersBoundInsideTheTreeAreBoundToTheCopy()
    {
        var outside = new GameObject("outside").AddComponent<Panel>();
        var template = new GameObject("panel");
        var panel = template.AddComponent<Panel>();
        var button = new GameObject("button");
        button.Transform.SetParent(template.Transform);
        var clicker = button.AddComponent<Clicker>();
        // The delegate now holds two handlers, one bound to a component inside the tree and one to
        // a component outside it.
        clicker.Clicked = panel.Close;
        clicker.Clicked += outside.Close;

        var copy = EngineObject.Instantiate(template);
        // One click on the copy must reach the copied panel and the outside panel once each. The
        // template's panel stays at 0, which shows that its handler was bound anew and not just
        // copied.
        copy.Transform.GetChild(0).GameObject.GetComponent<Clicker>().Clicked();
        Assert.Equal(1, copy.GetComponent<Panel>().Closed);
        Assert.Equal(0, panel.Closed);
        Assert.Equal(1, outside.Closed);
    }

    [Fact]
    public void PrefabCanBeLoadedAsAComponentOfItsRoot()
    {
        Resources.RegisterPrefab("Menus/Coin Menu", () =>
        {
            var root = new GameObject("menu");
            root.AddComponent<Coin>();
            return root;
        });
        // Asking for a component type gives that component on the template's root. An interface
        // works the same way, and a type the root lacks gives null.
        var template = Resources.Load<Coin>("Menus/Coin Menu");
        Assert.NotNull(template);
        Assert.Same(template, Resources.Load<IScored>("Menus/Coin Menu"));
        Assert.Null(Resources.Load<Gem>("Menus/Coin Menu"));
        var copy = EngineObject.Instantiate(template);
        // A template is kept inactive, yet its copy must come out active, also when the copy is
        // made from a component.
        Assert.True(copy.GameObject.ActiveInHierarchy);
        Assert.Single(Resources.LoadAll<Coin>("Menus"));
    }

    [Fact]
    public void DestroyedObjectsDoNotPileUpInTheWorld()
    {
        // Five rounds make 5000 objects in all. The upper bound of 2100 leaves room for about two
        // rounds not yet dropped, but fails if destroyed objects are kept for good.
        for (int round = 0; round < 5; round++)
        {
            var made = Enumerable.Range(0, 1000).Select(i => new GameObject("temp " + i)).ToList();
            foreach (var go in made) EngineObject.Destroy(go);
            PlayerLoop.Step(0.01f);
        }
        new GameObject("last");
        Assert.InRange(World.Current.TrackedObjectCount, 1, 2100);
        // Five objects had this name, one per round, and a search must find none of them.
        Assert.Null(GameObject.Find("temp 1"));
        Assert.NotNull(GameObject.Find("last"));
    }

    /// <summary>Each change that can flip whether the leaf is active, after the leaf was asked (and kept its answer).</summary>
    public static IEnumerable<object[]> ActivationChanges => new[]
    {
        new object[] { "grandparent switched off", false },
        new object[] { "moved under a switched-off object", false },
        new object[] { "parent destroyed", false },
        new object[] { "switched off, then on again", true },
        new object[] { "moved out from under a switched-off parent", true },
    };

    [Theory]
    [MemberData(nameof(ActivationChanges))]
    public void ActiveInHierarchyFollowsEveryChangeAbove(string change, bool expected)
    {
        // The leaf sits two levels down, so a change to the grandparent has to reach it through a
        // parent that is not itself switched.
        var grandparent = new GameObject("grandparent");
        var parent = new GameObject("parent");
        parent.Transform.SetParent(grandparent.Transform);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(parent.Transform);
        var off = new GameObject("off");
        off.SetActive(false);
        Assert.True(leaf.ActiveInHierarchy);
        switch (change)
        {
            case "grandparent switched off": grandparent.SetActive(false); break;
            case "moved under a switched-off object": leaf.Transform.SetParent(off.Transform); break;
            // Destroy waits for the frame's end, so a frame is run before the leaf is asked again.
            case "parent destroyed": EngineObject.Destroy(parent); PlayerLoop.Step(0.01f); break;
            case "switched off, then on again":
                grandparent.SetActive(false);
                // Asking here makes the leaf keep the answer false, so switching back on is tested
                // against an outdated answer as well.
                Assert.False(leaf.ActiveInHierarchy);
                grandparent.SetActive(true);
                break;
            case "moved out from under a switched-off parent":
                parent.SetActive(false);
                Assert.False(leaf.ActiveInHierarchy);
                // The old parent stays off. The leaf becomes a root and depends only on its own
                // switch, which was never turned off.
                leaf.Transform.SetParent(null);
                break;
        }
        Assert.Equal(expected, leaf.ActiveInHierarchy);
    }

    static int pilesBuilt;

    /// <summary>
    /// A named static method matters here: delegates made from it at two places compare equal, so a
    /// second registration can be recognised as the same builder. Two separate lambdas would count
    /// as different.
    /// </summary>
    static GameObject BuildPile()
    {
        pilesBuilt++;
        var root = new GameObject("pile");
        new GameObject("coin").Transform.SetParent(root.Transform);
        return root;
    }

    [Fact]
    public void ARegisteredPrefabKeepsItsTemplateForTheSameBuilderAndLetsItGoForAnother()
    {
        // The counter is static and keeps its value between runs in the same process.
        pilesBuilt = 0;
        Resources.RegisterPrefab("Toys/Pile", BuildPile);
        var first = Resources.Load<GameObject>("Toys/Pile");
        // Taken after the load, so it includes the template's root and its coin.
        int tracked = World.Current.TrackedObjectCount;

        Resources.RegisterPrefab("Toys/Pile", BuildPile);   // a level registering its templates again
        Assert.Same(first, Resources.Load<GameObject>("Toys/Pile"));
        Assert.Equal(1, pilesBuilt);

        Resources.RegisterPrefab("Toys/Pile", () => new GameObject("heap"));
        // The old template is destroyed by the new registration itself, with no frame in between.
        Assert.True(first.IsDestroyed);
        var second = Resources.Load<GameObject>("Toys/Pile");
        Assert.NotSame(first, second);
        // The count is still 1 because the second template came from the lambda, not from
        // BuildPile.
        Assert.Equal(1, pilesBuilt);
        // The old template and its coin left the world's objects; the new template took one place.
        _ = World.Current.FindByTag("none");
        // If the pile and its coin were the only 2 objects tracked before, 1 is left: the heap.
        Assert.Equal(tracked - 2 + 1, World.Current.TrackedObjectCount);
    }
    [Fact]
    public void RestoredRegistrationsDropWhatCameLaterAndBringBackWhatWasReplaced()
    {
        // Records which builder ran and in what order, since both versions make an object with the
        // same name.
        var built = new List<string>();
        Resources.RegisterPrefab("Toys/Kept", () => { built.Add("first"); return new GameObject("kept"); });
        SceneManager.Register("Kept Scene", _ => new GameObject("in kept"));
        // The three saves must come before the changes below, because a restore brings back what
        // was registered at the moment of saving.
        var prefabs = Resources.SaveRegistrations();
        var scenes = SceneManager.SaveBuilders();
        var keys = AssetLoader.SaveRegistrations();

        Resources.RegisterPrefab("Toys/Kept", () => { built.Add("replacement"); return new GameObject("kept"); });
        Resources.RegisterPrefab("Toys/Later", () => new GameObject("later"));
        Resources.RegisterAsset("Texts/Later", "later");
        SceneManager.Register("Kept Scene", _ => new GameObject("replaced scene"));
        SceneManager.Register("Later Scene", _ => new GameObject("in later"));
        AssetLoader.Register("Later Key", () => "later", "later label");
        // Loading now makes the replacement's template, so the restore has to discard a template
        // already built and not just swap the builder.
        Assert.NotNull(Resources.Load<GameObject>("Toys/Kept"));

        Resources.RestoreRegistrations(prefabs);
        SceneManager.RestoreBuilders(scenes);
        AssetLoader.RestoreRegistrations(keys);

        Assert.False(Resources.Exists("Toys/Later"));
        Assert.False(Resources.Exists("Texts/Later"));
        Assert.False(SceneManager.IsRegistered("Later Scene"));
        Assert.Empty(AssetLoader.KeysWithLabel("later label"));
        // The replacement's template is not served again: the first builder makes the prefab anew.
        Assert.NotNull(Resources.Load<GameObject>("Toys/Kept"));
        // The first builder had not run before the save, because registering alone builds nothing.
        // Its single entry therefore comes from the load after the restore.
        Assert.Equal(new[] { "replacement", "first" }, built);
        // Loads the scene under the name registered twice; the object it contains shows which of
        // the two builders was used.
        SceneManager.LoadSceneAsync("Kept Scene", LoadSceneMode.Single);
        Assert.True(PlayerLoop.RunUntil(() => SceneManager.IsLoaded("Kept Scene"), 10));
        Assert.NotNull(GameObject.Find("in kept"));
        Assert.Null(GameObject.Find("replaced scene"));
    }
}
