using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Turns a designer's piece (<see cref="PieceData"/>) into a piece template: a root with its
/// <see cref="WorldBit"/> and entry zone, and one node per part with the behaviour its kind asks for.
/// </summary>
public sealed class PieceBuilder
{
    readonly PieceMaterials materials;
    readonly Dictionary<string, GameObject> named = new();
    readonly List<(ObjectEnabler Switch, PartData Part)> switches = new();
    WorldBit bit = null!;

    public PieceBuilder(PieceMaterials materials) => this.materials = materials;

    /// <summary>The template of one piece; its follow-up list is filled in by the caller.</summary>
    public WorldBit Build(PieceData data)
    {
        named.Clear();
        switches.Clear();
        var root = GameObject.CreateTemplate(data.name);
        bit = root.AddComponent<WorldBit>(w =>
        {
            w.type = Enum.Parse<WorldBit.Type>(data.type);
            w.minimumLevel = data.minimumLevel;
            w.maximumLevel = data.maximumLevel;
            w.percentAppearObstacle = data.percentAppearObstacle;
            w.posSpawnObs = data.posSpawnObs.Length == 2 ? new Vector2(data.posSpawnObs[0], data.posSpawnObs[1]) : Vector2.Zero;
            w.fallFlatPos = data.fallFlatPos;
        });
        bit.firstCollider = Zone(root, data.entry);
        if (data.flagZone.Length == 6) bit.secondCollider = Zone(root, data.flagZone);
        foreach (var part in data.parts) Part(root.Transform, part);
        foreach (var (s, part) in switches) Wire(s, part);
        return bit;
    }

    static BoxCollider Zone(GameObject root, float[] box) => root.AddComponent<BoxCollider>(c =>
    {
        c.IsTrigger = true;
        c.Center = new Vector3(box[0], box[1], box[2]);
        c.Size = new Vector3(box[3], box[4], box[5]);
    });

    void Part(Transform parent, PartData p)
    {
        var node = p.kind switch
        {
            "block" => Solid(parent, p, materials.Blocks),
            "wall" => Solid(parent, p, materials.Wall),
            "deathzone" => Trigger(parent, p, "Deathzone"),
            "wallzone" => Trigger(parent, p, "Wall"),
            "wallend" => Trigger(parent, p, "WallEnd"),
            "spikes" => Spikes(parent, p),
            "mover" => Mover(parent, p),
            "rotator" => Rotating(parent, p),
            "pendulum" => Swinging(parent, p),
            "enemy" => Enemy(parent, p),
            "trampoline" => Pad(parent, p),
            "stone" => Crumbling(parent, p),
            "fallplat" => Falling(parent, p),
            "raiser" => Raiser(parent, p),
            "switch" => Switch(parent, p),
            "token" => Token(parent, p),
            "ad" => Node(parent, p),
            "flag" => Flag(parent, p),
            "group" => Node(parent, p),
            "guide" => Guide(parent, p),
            "gravity" => Node(parent, p).WithComponent<GravityController>(),
            _ => throw new InvalidDataException($"'{bit.Name}' has a part of the unknown kind '{p.kind}'."),
        };
        if (p.name.Length > 0) named[p.name] = node;
        if (p.kind == "ad") bit.adPosPosition = node.Transform;
        switch (p.slot)
        {
            case "spike": bit.spikeObs = node; break;
            case "movement": bit.movementObs = node; break;
            case "rotate": bit.rotateObs = node; break;
            case "fallFlat": bit.fallFlatObs = node; break;
        }
        if (p.hidden) node.SetActive(false);
        if (p.kind == "group")
            foreach (var child in p.parts) Part(node.Transform, child);
    }

    // ---- plain nodes ----

    static Vector3 V(float[] a, Vector3 fallback) => a.Length == 3 ? new Vector3(a[0], a[1], a[2]) : fallback;

    GameObject Node(Transform parent, PartData p)
    {
        var node = new GameObject(p.name.Length > 0 ? p.name : p.kind, parent);
        node.Transform.LocalPosition = V(p.at, Vector3.Zero);
        if (p.turn.Length == 3) node.Transform.LocalRotation = Rotation.Euler(p.turn[0], p.turn[1], p.turn[2]);
        return node;
    }

    static GameObject Mesh(Transform parent, string name, MeshShape shape, Material material, Vector3 at, Vector3 size)
    {
        var node = new GameObject(name, parent);
        node.Transform.LocalPosition = at;
        node.Transform.LocalScale = size;
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.SharedMaterial = material;
        });
        return node;
    }

    GameObject Solid(Transform parent, PartData p, Material material)
    {
        var node = Node(parent, p);
        node.Transform.LocalScale = V(p.size, Vector3.One);
        node.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        node.AddComponent<BoxCollider>();
        return node;
    }

    GameObject Trigger(Transform parent, PartData p, string tag)
    {
        var node = Node(parent, p);
        node.Tag = tag;
        node.Transform.LocalScale = V(p.size, Vector3.One);
        node.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        return node;
    }

    // A designer's arrow that shows the intended jump while a piece is laid out; gone once the piece runs.
    GameObject Guide(Transform parent, PartData p)
    {
        var node = Node(parent, p);
        Mesh(node.Transform, "Arrow", MeshShape.Cone, materials.Pad, Vector3.Zero, V(p.size, new Vector3(0.4f, 0.8f, 0.4f)));
        node.AddComponent<DestroyOnLoad>();
        return node;
    }

    // ---- hazards ----

    // A row of cones standing on `at`, as long as the size's z; touching any of them kills.
    GameObject Spikes(Transform parent, PartData p)
    {
        var node = Node(parent, p);
        var size = V(p.size, new Vector3(2, 1, 1));
        int count = Math.Max(1, (int)MathF.Round(size.Z / 0.7f));
        float step = size.Z / count;
        for (int i = 0; i < count; i++)
            Mesh(node.Transform, "Spike", MeshShape.Cone, materials.Hazard, new Vector3(0, size.Y / 2, -size.Z / 2 + step * (i + 0.5f)), new Vector3(size.X, size.Y, step * 1.05f));
        Mesh(node.Transform, "SpikeBase", MeshShape.Box, materials.HazardDark, new Vector3(0, 0.05f, 0), new Vector3(size.X, 0.1f, size.Z));
        node.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, size.Y * 0.4f, 0);
            c.Size = new Vector3(size.X, size.Y * 0.8f, size.Z * 0.85f);
        });
        node.AddComponent<Bounce>();
        return node;
    }

    // A spiked ball swinging along its axis.
    GameObject Mover(Transform parent, PartData p)
    {
        var node = Node(parent, p);
        node.AddComponent<MovingObject>(m =>
        {
            m.direction = p.mode == "Vertical" ? MovingObject.Direction.Vertical : MovingObject.Direction.Horizontal;
            if (p.speed > 0) m.speed = p.speed;
            if (p.distance > 0) m.distance = p.distance;
            m.startDelay = p.startDelay;
        });
        HazardBall(node.Transform, Vector3.Zero, V(p.size, Vector3.One).X);
        return node;
    }

    void HazardBall(Transform parent, Vector3 at, float diameter)
    {
        var ball = Mesh(parent, "Ball", MeshShape.Sphere, materials.Hazard, at, new Vector3(diameter));
        for (int i = 0; i < 4; i++)
        {
            var spike = Mesh(ball.Transform, "Point", MeshShape.Cone, materials.HazardDark, Vector3.Zero, new Vector3(0.3f, 1.5f, 0.3f));
            spike.Transform.LocalRotation = Rotation.Euler(0, 0, 45 + 90 * i);
        }
        ball.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.75f));
        ball.AddComponent<Bounce>();
    }

    // A bar spinning in the run's plane about `at`; its length is the size's z.
    GameObject Rotating(Transform parent, PartData p)
    {
        var pivot = Node(parent, p);
        pivot.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        var spinner = new GameObject("Spinner", pivot.Transform);
        spinner.AddComponent<Rotator>(r => { if (p.speed != 0) r.speed = p.speed; });
        var size = V(p.size, new Vector3(0.5f, 0.5f, 5));
        var bar = Mesh(spinner.Transform, "Bar", MeshShape.Box, materials.Hazard, Vector3.Zero, new Vector3(size.Z, size.Y, size.X));
        bar.AddComponent<BoxCollider>();
        bar.AddComponent<Bounce>();
        Mesh(spinner.Transform, "Hub", MeshShape.Cylinder, materials.HazardDark, Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f))
            .Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        return pivot;
    }

    // A ball on a rod hanging from `at`, swinging in the run's plane; the rod is the size's y long.
    GameObject Swinging(Transform parent, PartData p)
    {
        var pivot = Node(parent, p);
        pivot.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        var arm = new GameObject("Arm", pivot.Transform);
        arm.AddComponent<Pendulum>(w =>
        {
            if (p.speed > 0) w.speed = p.speed;
            if (p.limit > 0) w.limit = p.limit;
            w.randomStart = p.randomStart;
        });
        var size = V(p.size, new Vector3(1.4f, 4, 0));
        Mesh(arm.Transform, "Rod", MeshShape.Box, materials.HazardDark, new Vector3(0, -size.Y / 2, 0), new Vector3(0.12f, size.Y, 0.12f));
        HazardBall(arm.Transform, new Vector3(0, -size.Y, 0), size.X);
        Mesh(pivot.Transform, "Anchor", MeshShape.Sphere, materials.HazardDark, Vector3.Zero, new Vector3(0.4f));
        return pivot;
    }

    const float HeadHeight = 0.6f;

    // A walking enemy: a body that kills on touch and a head that is stomped. `at` is its centre.
    GameObject Enemy(Transform parent, PartData p)
    {
        var node = Node(parent, p);
        node.AddComponent<MeleeAI>(m =>
        {
            m.direction = p.mode == "Vertical" ? MeleeAI.Direction.Vertical : MeleeAI.Direction.Horizontal;
            if (p.speed > 0) m.speed = p.speed;
            if (p.distance > 0) m.distance = p.distance;
        });
        var size = V(p.size, Vector3.One);
        var model = new GameObject("Model", node.Transform);
        Mesh(model.Transform, "Body", MeshShape.Box, materials.Enemy, Vector3.Zero, size);
        // Eyes on both sides and both halves, so the body reads the same after it turns about.
        foreach (float x in new[] { 0.5f, -0.5f })
            foreach (float y in new[] { 0.18f, -0.18f })
                Mesh(model.Transform, "Eye", MeshShape.Box, materials.Eye, new Vector3(x * size.X, y * size.Y, 0.2f * size.Z), new Vector3(0.05f, 0.16f, 0.14f));
        var bodySize = size * 0.9f;
        model.AddComponent<BoxCollider>(c => c.Size = bodySize);
        model.AddComponent<Bounce>();
        // The head sits on the body's top and is narrower than the body along the run, so a runner meets the
        // body first and dies; only a character coming down from above reaches the head.
        var head = new GameObject("Head", node.Transform) { Tag = "Trampoline" };
        head.Transform.LocalPosition = new Vector3(0, bodySize.Y / 2 + HeadHeight / 2, 0);
        head.Transform.LocalScale = new Vector3(size.X, HeadHeight, bodySize.Z * 0.85f);
        head.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        head.AddComponent<Trampoline>(t =>
        {
            t.isAI = true;
            if (p.force > 0) t.force = p.force;
        });
        return node;
    }

    // ---- helpers of the run ----

    // A launch pad lying on the floor at `at`.
    GameObject Pad(Transform parent, PartData p)
    {
        var node = Node(parent, p);
        node.Tag = "Trampoline";
        var size = V(p.size, new Vector3(2, 0.3f, 1.5f));
        var pad = Mesh(node.Transform, "Pad", MeshShape.Box, materials.Pad, new Vector3(0, size.Y / 2, 0), size);
        pad.AddComponent<IdleBob>(b =>
        {
            b.height = 0;
            b.rate = 2f;
            b.breathe = 0.2f;
        });
        // An arrow bobbing over the pad says "jump here".
        var arrow = Mesh(node.Transform, "PadArrow", MeshShape.Cone, materials.Pad, new Vector3(0, size.Y + 1.1f, 0), new Vector3(0.5f, 0.45f, 0.5f));
        arrow.AddComponent<IdleBob>(b => b.rate = 1.5f);
        node.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0, size.Y + 0.3f, 0);
            c.Size = new Vector3(size.X, 0.6f, size.Z);
        });
        node.AddComponent<Trampoline>(t => { if (p.force > 0) t.force = p.force; });
        return node;
    }

    // A block that tumbles away a frame after it is landed on.
    GameObject Crumbling(Transform parent, PartData p)
    {
        var node = Node(parent, p);
        node.Transform.LocalScale = V(p.size, Vector3.One);
        node.AddComponent<MeshRenderer>(r => r.SharedMaterial = materials.Stone);
        node.AddComponent<BoxCollider>();
        node.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.Mass = 5;
        });
        node.AddComponent<Stone>();
        return node;
    }

    GameObject Falling(Transform parent, PartData p)
    {
        var node = Node(parent, p);
        var size = V(p.size, new Vector3(3, 0.6f, 3));
        Mesh(node.Transform, "Plate", MeshShape.Box, materials.Stone, Vector3.Zero, size);
        node.AddComponent<BoxCollider>(c => c.Size = size);
        node.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0, size.Y, 0);
            c.Size = new Vector3(size.X, size.Y, size.Z);
        });
        node.AddComponent<FallPlat>();
        return node;
    }

    // A wall standing on `at` whose height a wall-jump switch multiplies.
    GameObject Raiser(Transform parent, PartData p)
    {
        var node = Node(parent, p);
        var size = V(p.size, new Vector3(3, 2, 4));
        var wall = Mesh(node.Transform, "Wall", MeshShape.Box, materials.Wall, new Vector3(0, size.Y / 2, 0), size);
        wall.AddComponent<BoxCollider>();
        return node;
    }

    GameObject Switch(Transform parent, PartData p)
    {
        var node = Trigger(parent, p, "Untagged");
        var s = node.AddComponent<ObjectEnabler>(e => e.type = Enum.Parse<ObjectEnabler.Type>(p.mode.Length > 0 ? p.mode : "WallJump"));
        if (s.type == ObjectEnabler.Type.WallJump) bit.objectEnabler = s;
        switches.Add((s, p));
        return node;
    }

    void Wire(ObjectEnabler s, PartData p)
    {
        var targets = new List<GameObject>();
        foreach (var name in p.targets) targets.Add(Named(name));
        var colliders = new List<Component>();
        foreach (var name in p.colliders) colliders.AddRange(Named(name).GetComponents<Collider>());
        if (s.type == ObjectEnabler.Type.WallJump)
        {
            if (targets.Count == 0) throw new InvalidDataException($"The wall switch of '{bit.Name}' raises nothing.");
            s.objectsToScaleUp = [targets[0].Transform];
        }
        else s.objectsToEnable = targets.ToArray();
        s.scriptsToEnable = s.type == ObjectEnabler.Type.Enable ? colliders.ToArray() : [];
        s.scriptsToDisable = s.type == ObjectEnabler.Type.Disable ? colliders.ToArray() : [];
    }

    GameObject Named(string name) =>
        named.TryGetValue(name, out var node) ? node : throw new InvalidDataException($"'{bit.Name}' names the part '{name}', which does not exist.");

    // A token slot: a spinning disc that the slot's draw shows as purple or yellow, or hides.
    GameObject Token(Transform parent, PartData p)
    {
        var node = Node(parent, p);
        node.Tag = "Coin";
        var disc = Mesh(node.Transform, "Disc", MeshShape.Cylinder, materials.Token, Vector3.Zero, new Vector3(0.8f, 0.14f, 0.8f));
        disc.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        node.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(1, 1, 1);
        });
        node.AddComponent<Collectable>(c => { c.renderer = disc.GetComponent<MeshRenderer>(); c.coinFlyFXs = TokenSlot.Sparkles(node.Transform); });
        return node;
    }

    // The flag of the level end: a bare pole standing on `at`, the one flag (its cloth) that appears and rises on it
    // in the flag sequence, and two bursts of confetti.
    GameObject Flag(Transform parent, PartData p)
    {
        var node = Node(parent, p);
        float height = p.size.Length == 3 ? p.size[1] : 8;
        // A cylinder is two units tall at scale 1, so half the height stands the pole from `at` to its top.
        Mesh(node.Transform, "Pole", MeshShape.Cylinder, materials.Pole, new Vector3(0, height / 2, 0), new Vector3(0.22f, height / 2, 0.22f));
        Mesh(node.Transform, "PoleTop", MeshShape.Sphere, materials.Token, new Vector3(0, height + 0.2f, 0), new Vector3(0.55f));

        // The flag's forward is up, so the sequence raises it along the pole.
        var flag = new GameObject("Flag", node.Transform);
        flag.Transform.LocalPosition = new Vector3(0, 1, 0);
        flag.Transform.LocalRotation = Rotation.Euler(-90, 0, 0);
        var ring = flag.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Cylinder;
            r.SharedMaterial = materials.Pole;
            r.Enabled = false;
        });
        flag.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        var clothNode = new GameObject("Cloth", flag.Transform);
        clothNode.Transform.LocalScale = new Vector3(2.5f);
        // The cloth hangs down from the pole and flies back towards the run.
        clothNode.Transform.Rotation = Rotation.Euler(0, 90, 0);
        var cloth = clothNode.AddComponent<Cloth>(c =>
        {
            c.Width = 2.2f;
            c.Height = 1.3f;
            c.Color = materials.Flag.Color;
            c.Enabled = false;
        });
        bit.flag = flag.Transform;
        bit.flagRenderer = ring;
        bit.flagCloth = cloth;
        bit.particles = [Confetti(node.Transform, new Vector3(0, height + 0.5f, -1.5f), SceneStyle.Sunny), Confetti(node.Transform, new Vector3(0, height + 0.5f, 1.5f), SceneStyle.Sky)];
        return node;
    }

    static ParticleEffect Confetti(Transform parent, Vector3 at, Color color)
    {
        var node = new GameObject("Confetti", parent);
        node.Transform.LocalPosition = at;
        return node.AddComponent<ParticleEffect>(e =>
        {
            e.PlayOnAwake = false;
            e.BurstCount = 40;
            e.EmissionRate = 0;
            e.Duration = 0.2f;
            e.StartSize = 0.3f;
            e.StartSpeed = 8;
            e.Lifetime = 1.4f;
            e.Spread = 50;
            e.Gravity = 9;
            e.StartColor = color;
            e.EndSizeScale = 0.4f;
        });
    }
}

static class PieceNodes
{
    /// <summary>Adds a component and hands back the object, for one-line parts.</summary>
    public static GameObject WithComponent<T>(this GameObject node) where T : Component, new()
    {
        node.AddComponent<T>();
        return node;
    }
}
