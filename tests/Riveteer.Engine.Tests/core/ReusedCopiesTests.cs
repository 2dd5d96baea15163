using System.Collections;
using System.Reflection;
using Riveteer.Engine;

namespace Riveteer.Engine.Tests.Core;

/// <summary>
/// Copies kept for reuse play exactly as new copies: two runs of the same arena, one making a new
/// copy for every shot and one using destroyed copies again, stay equal object for object and
/// field for field, while the shots are parented, hit the floor, change their look, layer and a
/// child's active flag, wait on delayed calls, and are destroyed by time or by contact, and the
/// spawner changes a reference on the template between shots.
/// </summary>
public sealed class ReusedCopiesTests
{
    private const string Cube = "Cube";
    private const string TwoTone = "TwoTone";

    /// <summary>A shot with run-time state of its own, and everything a copy's state may be changed by in play.</summary>
    private sealed class Shot : Component
    {
        public float lifetime = 0.4f;
        public Vec3 push = new(1f, 2f, 0f);
        public int[] marks = [1, 2, 3];
        public SceneObject? look;
        /// <summary>Outside the shot's tree: the spawner changes it on the template from shot to shot.</summary>
        public SceneObject? target;

        private Rigidbody _body = null!;
        private int _hits;
        private readonly float[] _seen = new float[2];
        private DelayedCalls? _end;

        public int Hits => _hits;

        protected internal override bool ResetForReuse()
        {
            _body = null!;
            _hits = 0;
            Array.Clear(_seen);
            return true;
        }

        public override void OnFirstFrame()
        {
            _body = GetComponent<Rigidbody>()!;
            Transform.SetParent(null, keepWorldPose: true);
            _body.Velocity = push * Random.Range(0.5f, 1.5f);
            _seen[0] = Time.GameTime;
            marks[1] += 10;
            (_end ??= new DelayedCalls(this, () => Destroy(Object))).Start(lifetime);
        }

        public override void OnContactBegan(Contact contact)
        {
            _hits++;
            _seen[1] = Time.GameTime;
            look!.GetComponent<MeshRenderer>()!.Material!.Color = new Rgba(1f, 0f, 0f);
            GetComponent<UiLabel>()!.SetNumber("hits ", _hits, 2);
            Object.Layer = 3;
            look.SetActive(_hits % 2 == 0);
            if (_hits > 1) Destroy(Object);
        }
    }

    /// <summary>Fires a shot every few frames, some from under itself, some at once destroyed again.</summary>
    private sealed class Spawner : Component
    {
        public SceneObject? template;
        public bool keep;
        public readonly List<SceneObject> fired = new();

        public override void OnCreated()
        {
            if (keep) Scene.KeepCopies(template!, 2);
        }

        public override void OnFrame()
        {
            if (Time.FrameCount % 5 != 0) return;
            template!.GetComponent<Shot>()!.target = Time.FrameCount % 10 == 0 ? Object : Scene.Find("Floor");
            var at = new Vec3(Random.Range(-3f, 3f), Random.Range(1f, 3f), 0f);
            SceneObject shot = Random.Range(0, 3) == 0
                ? Instantiate(template!, at, Quat.Identity, Transform)
                : Instantiate(template!, at, Quat.Euler(0f, 0f, 30f));
            fired.Add(shot);
            if (Time.FrameCount % 35 == 0) Scene.Destroy(shot);
        }
    }

    private static SceneObject ShotTemplate()
    {
        var shot = new SceneObject("Shot") { Layer = 2 };
        shot.Transform.LocalScale = new Vec3(0.5f, 0.5f, 0.5f);
        shot.AddComponent(new Rigidbody { mass = 0.2f });
        shot.AddComponent(new BoxCollider { size = new Vec3(0.4f, 0.4f, 0.4f) });
        shot.AddComponent(new AudioSource { Volume = 0.5f, Loop = true });
        shot.AddComponent(new UiRect { width = 40f });
        shot.AddComponent(new UiLabel { text = "new", fontSize = 20f });
        var component = (Shot)shot.AddComponent(new Shot());
        var look = new SceneObject("Look");
        look.AddComponent(new MeshRenderer { model = TwoTone, colors = [new Rgba(0f, 0f, 1f)] });
        look.Transform.SetParent(shot.Transform, keepWorldPose: false);
        component.look = look;
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        hidden.Transform.SetParent(look.Transform, keepWorldPose: false);
        return shot;
    }

    private static Runtime Arena(bool keep)
    {
        var models = new ModelLibrary();
        models.Register(Cube, () => Model(Cube, 1));
        models.Register(TwoTone, () => Model(TwoTone, 2));
        SceneObject template = ShotTemplate();
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 7,
            Scenes = new CodeSceneSource().Add("arena", roots =>
            {
                var floor = new SceneObject("Floor");
                floor.Transform.Position = new Vec3(0f, -0.5f, 0f);
                floor.AddComponent(new BoxCollider { size = new Vec3(40f, 1f, 4f) });
                roots.Add(floor);
                var spawner = new SceneObject("Spawner");
                spawner.Transform.Position = new Vec3(0f, 4f, 0f);
                spawner.Transform.Rotation = Quat.Euler(0f, 0f, 10f);
                spawner.AddComponent(new Spawner { template = template, keep = keep });
                roots.Add(spawner);
            }),
            Builds = new BuildList(new[] { "arena" }),
        });
        runtime.SetService(models);
        runtime.LoadSceneNow("arena");
        return runtime;
    }

    private static ModelDefinition Model(string kind, int slots)
    {
        var b = new MeshBuilder();
        for (int s = 0; s < slots; s++) b.Slot(s).AddQuad(new Vec3(-0.5f, -0.5f, s), new Vec3(0.5f, -0.5f, s), new Vec3(0.5f, 0.5f, s), new Vec3(-0.5f, 0.5f, s), new Vec3(0, 0, -1));
        var materials = new Material[slots];
        for (int s = 0; s < slots; s++) materials[s] = new Material(new Rgba(0.2f * s, 0.5f, 0.5f));
        return new ModelDefinition(kind, new[] { new ModelPart("Body", b.Build(kind), Vec3.Zero) }, materials);
    }

    [Fact]
    public void KeptCopies_PlayExactlyAsNewCopies_ObjectForObjectAndFieldForField()
    {
        using Runtime fresh = Arena(keep: false);
        using Runtime kept = Arena(keep: true);
        var shots = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (int frame = 0; frame < 600; frame++)
        {
            fresh.RunFrame(1f / 60f);
            kept.RunFrame(1f / 60f);
            IReadOnlyList<SceneObject> a = fresh.Scene.Objects, b = kept.Scene.Objects;
            Assert.Equal(a.Count, b.Count);
            for (int i = 0; i < a.Count; i++)
            {
                if (a[i].IsDestroyed && b[i].IsDestroyed) continue;
                DeepState.AssertSame(a[i], b[i], $"frame {frame}, object {i} '{a[i].Name}'");
            }
            Assert.Equal(fresh.Random.Range(0, 1000), kept.Random.Range(0, 1000));
            foreach (SceneObject s in kept.Scene.Objects) shots.Add(s);
        }
        var spawner = kept.Scene.Find("Spawner")!.GetComponent<Spawner>()!;
        // Copies really were used again (shots outnumber the objects ever made), and some hit the floor.
        Assert.True(spawner.fired.Count > 100);
        Assert.True(shots.Count(s => s.Name == "Shot") < spawner.fired.Count / 4);
        Assert.Contains(kept.Scene.Objects, o => o.GetComponent<Shot>() is { Hits: > 0 });
    }

    [Fact]
    public void KeepCopies_OfATemplateWithAComponentThatCannotBeReused_FailsNamingIt()
    {
        using Runtime runtime = Arena(keep: false);
        var template = new SceneObject("Odd");
        template.AddComponent(new CharacterMover());
        var error = Assert.Throws<InvalidOperationException>(() => runtime.Scene.KeepCopies(template, 1));
        Assert.Contains("Odd", error.Message);
        Assert.Contains(nameof(CharacterMover), error.Message);
    }

    /// <summary>
    /// Field-by-field comparison of two objects of two runs: own fields of engine objects and of
    /// everything they own, engine objects referenced by name, library objects by presence. Counters
    /// that only ever grow (change stamps, versions) and caches kept on purpose are left out.
    /// </summary>
    private static class DeepState
    {
        private static readonly HashSet<string> Skipped =
        [
            "<ChangeStamp>k__BackingField", "SyncedStamp", "Stamp", "GeometryVersion", "SyncedGeometry", "<Version>k__BackingField", "ReuseRecord", "_scheduledActions", "_end", "keep", "fired", "<TextVersion>k__BackingField", "_chars",
        ];

        /// <summary>The object, its transform and its components field by field; what they reference by name.</summary>
        public static void AssertSame(SceneObject a, SceneObject b, string where)
        {
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            CompareFields(a, b, where, seen);
            CompareFields(a.Transform, b.Transform, where + ".Transform", seen);
            Assert.Equal(a.ComponentCount, b.ComponentCount);
            for (int i = 0; i < a.ComponentCount; i++) CompareFields(a.GetComponentAt(i), b.GetComponentAt(i), $"{where}.{a.GetComponentAt(i).GetType().Name}", seen);
        }

        private static void Compare(object? a, object? b, string where, int depth, HashSet<object> seen)
        {
            if (a == null || b == null)
            {
                Assert.True(a == null && b == null, $"{where}: {a ?? "null"} against {b ?? "null"}");
                return;
            }
            Type t = a.GetType();
            Assert.Equal(t, b.GetType());
            if (t.IsPrimitive || t.IsEnum || a is string || a is decimal)
            {
                Assert.True(a.Equals(b), $"{where}: {a} against {b}");
                return;
            }
            if (a is SceneObject or Component or Scene or Runtime or Transform or PhysicsWorld or ModelDefinition or Sequence)
            {
                Assert.True(Name(a) == Name(b), $"{where}: {Name(a)} against {Name(b)}");
                return;
            }
            if (t.Assembly != typeof(Scene).Assembly && t.Assembly != typeof(ReusedCopiesTests).Assembly && !t.IsArray && !t.IsValueType &&
                !(t.IsGenericType && t.Namespace == "System.Collections.Generic"))
            {
                return; // the physics library's own objects, delegates, types: present on both sides is enough
            }
            if (!t.IsValueType && !seen.Add(a)) return;
            if (a is IList la)
            {
                var lb = (IList)b;
                Assert.True(la.Count == lb.Count, $"{where}: {la.Count} items against {lb.Count}");
                for (int i = 0; i < la.Count; i++) Compare(la[i], lb[i], $"{where}[{i}]", depth + 1, seen);
                return;
            }
            CompareFields(a, b, where, seen, depth);
        }

        private static void CompareFields(object a, object b, string where, HashSet<object> seen, int depth = 0)
        {
            // Fields the physics library declares (its ids count across runs) are its own business.
            for (Type? type = a.GetType(); type != null && type != typeof(object) && type.Namespace?.StartsWith("Jitter2") != true; type = type.BaseType)
            {
                foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (Skipped.Contains(f.Name)) continue;
                    Compare(f.GetValue(a), f.GetValue(b), $"{where}.{f.Name}", depth + 1, seen);
                }
            }
        }

        private static string Name(object o) => o switch
        {
            SceneObject s => s.Path,
            Component c => $"{c.Object?.Path}:{c.GetType().Name}",
            Scene s => s.Name,
            Transform t => t.Object.Path,
            ModelDefinition m => m.Kind,
            _ => o.GetType().Name,
        };
    }
}
