/*
 * Builds the demo's scene in code out of primitive shapes, for DemoRunner to activate. Build lays
 * out the shop first, because that yields the player's transform for the camera rig to follow, and
 * then adds the interface. Obj creates and places an object, Shape gives it a renderer, and Part
 * does both for a child; the furniture and figures are put together from these. Positions are
 * local to the parent, with y up and the floor at y = 0. Movement comes from the components
 * attached along the way, which run once the scene is active.
 */
using System.Numerics;

namespace SnackStack.Platform.Tests.Window.Demo;

/// <summary>
/// The window's showcase until the game's own scenes exist: a little snack bar floor with counters,
/// machines and plants, a capsule cook that walks with the joystick or the keys and is followed by the
/// camera, a customer who cheers, a worker at work, a progress arc, a guide line, coin bursts, and an
/// interface with a money panel, a button that changes a text, a radial timer and a watch-an-ad button.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Also the camera's background, so it shows wherever the scene leaves the view uncovered.
    /// </summary>
    public static readonly Color Cream = Color.FromHex("#fdf0dc");
    private static readonly Color TileA = Color.FromHex("#f7dcc0"), TileB = Color.FromHex("#f2cfae");
    private static readonly Color Wall = Color.FromHex("#ffe9d6"), WallTrim = Color.FromHex("#f4b6a0");
    private static readonly Color Mint = Color.FromHex("#9ee0c5"), Pink = Color.FromHex("#ffa8b8");
    private static readonly Color Sky = Color.FromHex("#a8d8f0"), Butter = Color.FromHex("#ffe08a");
    private static readonly Color Lilac = Color.FromHex("#c9b6f2"), Wood = Color.FromHex("#e3b48a");

    /// <summary>
    /// Only builds. DemoRunner activates the result and then snaps the main camera to its target,
    /// which needs both the player and the rig in place.
    /// </summary>
    public static Scene Build(World world)
    {
        var scene = new Scene("Demo");
        var player = BuildFloor(scene);
        BuildCameraRig(scene, player);
        DemoInterface.Build(scene);
        return scene;
    }

    /// <summary>
    /// The position is local to the parent, or a scene position without one; angles are in degrees.
    /// An object made without a parent has to be added to the scene by the caller, while a child
    /// comes along with its parent.
    /// </summary>
    private static GameObject Obj(string name, Vector3 position, Transform? parent = null, Vector3? euler = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        return go;
    }

    /// <summary>
    /// The offset moves the drawn shape and not the object, so an object's origin can stay on the
    /// floor: a counter body 0.9 high with an offset of 0.45 spans 0 to 0.9.
    /// </summary>
    private static ShapeRenderer Shape(GameObject go, ShapeKind kind, Vector3 size, Color color, Vector3 offset = default, bool shadow = true)
    {
        var s = go.AddComponent<ShapeRenderer>();
        s.Kind = kind;
        s.Size = size;
        s.Color = color;
        s.Offset = offset;
        s.CastShadow = shadow;
        return s;
    }

    /// <summary>
    /// Here the position is the centre of the shape. Shadows are off unless asked for, the reverse
    /// of Shape, so details cast none and the table top has to ask.
    /// </summary>
    private static GameObject Part(Transform parent, string name, ShapeKind kind, Vector3 at, Vector3 size, Color color, bool shadow = false)
    {
        var go = Obj(name, at, parent);
        Shape(go, kind, size, color, shadow: shadow);
        return go;
    }

    private static Transform BuildFloor(Scene scene)
    {
        // The one object this method adds to the scene; the rest hangs below it. It sits unrotated
        // at the origin, so positions of its direct children are also world positions.
        var root = scene.Add(Obj("shop", Vector3.Zero));
        var sun = Obj("sun", new Vector3(0, 10, 0), root.Transform, new Vector3(58, -32, 0));
        sun.AddComponent<Light>().AmbientColor = Color.FromHex("#8c8a9c");

        // A checkered tile floor, 12 by 16 tiles of one unit.
        var floor = Obj("floor", Vector3.Zero, root.Transform);
        // Tiles are centred on half units, so the floor spans x -6 to 6 and z -6 to 10;
        // DemoWalker's limits lie just inside and must follow a change of size. The low bit gives
        // the parity for negative sums too, where % 2 would give -1.
        for (int x = -6; x < 6; x++)
            for (int z = -6; z < 10; z++)
                Part(floor.Transform, "tile", ShapeKind.Plane, new Vector3(x + 0.5f, 0, z + 0.5f), Vector3.One, ((x + z) & 1) == 0 ? TileA : TileB);

        // Back wall with a trim and windows.
        var wall = Obj("back wall", new Vector3(0, 1.2f, 10.2f), root.Transform);
        // Centred at z 10.2 and 0.4 thick, so its front face meets the floor's edge at z 10.
        Shape(wall, ShapeKind.Cube, new Vector3(12.4f, 2.4f, 0.4f), Wall, shadow: false);
        // Placed from the wall's centre, whose front face is at z -0.2. The trim reaches -0.27 and
        // the windows -0.235, so both stand out from the wall instead of sharing its surface.
        Part(wall.Transform, "trim", ShapeKind.Cube, new Vector3(0, -1.05f, -0.22f), new Vector3(12.4f, 0.3f, 0.1f), WallTrim);
        for (int i = -1; i <= 1; i++)
            Part(wall.Transform, "window", ShapeKind.Cube, new Vector3(i * 4f, 0.3f, -0.21f), new Vector3(2f, 1f, 0.05f), Sky);
        // The step of 2 gives just the two sides, -1 and 1. The inner faces stand at x -6 and 6,
        // on the floor's edges.
        for (int side = -1; side <= 1; side += 2)
        {
            var sideWall = Obj("side wall", new Vector3(side * 6.2f, 0.6f, 2f), root.Transform);
            Shape(sideWall, ShapeKind.Cube, new Vector3(0.4f, 1.2f, 16.4f), Wall, shadow: false);
        }

        // DemoGuideLine ends at a fixed point, (-0.3, 0, 6.3), just in front of this counter.
        // Moving the counter means moving that point as well.
        BuildCounter(root.Transform, new Vector3(-0.3f, 0, 7.2f));
        BuildMachine(root.Transform, new Vector3(2.7f, 0, 7.6f), Pink, "juicer");
        BuildMachine(root.Transform, new Vector3(2.7f, 0, 4.6f), Lilac, "grill");
        BuildTable(root.Transform, new Vector3(-3.5f, 0, 2.5f));
        BuildBuildZone(root.Transform, new Vector3(2.5f, 0, 0.5f));
        // The first two plants go left and the others right, even ones to the front and odd ones
        // to the back, which fills the four corners.
        for (int i = 0; i < 4; i++) BuildPlant(root.Transform, new Vector3(i < 2 ? -5.3f : 5.3f, 0, i % 2 == 0 ? -4.5f : 9f));
        // Two columns by three rows; i / 2 is an integer division. Crate 3 lands at x -4.3, z
        // -0.6.
        for (int i = 0; i < 6; i++) BuildCrate(root.Transform, new Vector3(-5.1f + (i % 2) * 0.8f, 0, -1.5f + (i / 2) * 0.9f), i);

        // Stands behind the counter, turned 180 degrees to look over it towards the camera, since
        // a figure faces +z by default.
        var customer = BuildFigure(root.Transform, "customer", new Vector3(-0.3f, 0, 8.6f), Sky, 180f);
        customer.AddComponent<DemoCheer>();
        var worker = BuildFigure(root.Transform, "worker", new Vector3(2.7f, 0, 3.4f), Mint, 0f);
        // BuildFigure adds an Animator to each figure, so this lookup finds one; so does the
        // player's below.
        var workAnim = worker.GetComponent<Animator>()!;
        workAnim.SetBool("IsWork", true);
        workAnim.SetInteger("WorkIndex", 1);

        var player = BuildFigure(root.Transform, "player", new Vector3(0, 0, -1f), Butter, 0f);
        player.AddComponent<DemoWalker>();
        // A child of the player, held in front of the body, so the pile moves and turns with the
        // walk.
        var stack = Obj("stack", new Vector3(0, 0.75f, 0.48f), player.Transform);
        Color[] items = { Pink, Mint, Lilac };
        // Items are 0.24 high and set 0.28 apart, which leaves a gap of 0.04 between them.
        for (int i = 0; i < items.Length; i++)
            Part(stack.Transform, "item", ShapeKind.Cube, new Vector3(0, i * 0.28f, 0), new Vector3(0.42f, 0.24f, 0.34f), items[i]);
        player.GetComponent<Animator>()!.SetBool("IsStack", true);

        var guide = Obj("guide line", Vector3.Zero, root.Transform);
        var line = guide.AddComponent<LineRenderer>();
        line.Width = 0.28f;
        line.Color = Color.FromHex("#ffffffdd");
        // The line is not drawn from this object's position: DemoGuideLine sets both ends in
        // LateUpdate, after the player has moved, and leaves them alone while From is null.
        guide.AddComponent<DemoGuideLine>().From = player.Transform;
        return player.Transform;
    }

    /// <summary>
    /// The origin is at the feet and the face looks along +z: the body spans y 0 to 1.24 and the
    /// cap sits on top. The Animator goes on the root, where DemoWalker and DemoCheer look for it.
    /// </summary>
    private static GameObject BuildFigure(Transform parent, string name, Vector3 at, Color body, float yaw)
    {
        var figure = Obj(name, at, parent, new Vector3(0, yaw, 0));
        var animator = figure.AddComponent<Animator>();
        animator.Style = "Figure";
        Part(figure.Transform, "body", ShapeKind.Capsule, new Vector3(0, 0.62f, 0), new Vector3(0.62f, 1.24f, 0.56f), body);
        var face = Color.FromHex("#3b2b3a");
        Part(figure.Transform, "eye", ShapeKind.Sphere, new Vector3(-0.12f, 0.98f, 0.26f), new Vector3(0.08f, 0.1f, 0.05f), face);
        Part(figure.Transform, "eye", ShapeKind.Sphere, new Vector3(0.12f, 0.98f, 0.26f), new Vector3(0.08f, 0.1f, 0.05f), face);
        Part(figure.Transform, "cheek", ShapeKind.Sphere, new Vector3(-0.2f, 0.88f, 0.24f), new Vector3(0.09f, 0.05f, 0.04f), Pink.WithAlpha(1));
        Part(figure.Transform, "cheek", ShapeKind.Sphere, new Vector3(0.2f, 0.88f, 0.24f), new Vector3(0.09f, 0.05f, 0.04f), Pink);
        Part(figure.Transform, "cap", ShapeKind.Cylinder, new Vector3(0, 1.27f, 0), new Vector3(0.5f, 0.12f, 0.5f), Color.White);
        Part(figure.Transform, "cap brim", ShapeKind.Cube, new Vector3(0, 1.23f, 0.24f), new Vector3(0.36f, 0.04f, 0.2f), Color.White);
        foreach (int side in new[] { -1, 1 })
        {
            // The arm's origin is the shoulder; the shape hangs below it.
            var arm = Obj(side < 0 ? "left arm" : "right arm", new Vector3(side * 0.36f, 0.82f, 0), figure.Transform);
            // Hangs from 0.03 above the shoulder to 0.43 below it, in a darker shade that sets it
            // off from the body.
            Shape(arm, ShapeKind.Capsule, new Vector3(0.16f, 0.46f, 0.16f), Darker(body), new Vector3(0, -0.2f, 0), shadow: false);
        }
        return figure;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a see-through colour stays as see-through.
    /// </summary>
    private static Color Darker(Color c) => new(c.R * 0.86f, c.G * 0.86f, c.B * 0.86f, c.A);

    private static void BuildCounter(Transform parent, Vector3 at)
    {
        var counter = Obj("counter", at, parent);
        Shape(counter, ShapeKind.Cube, new Vector3(3f, 0.9f, 1f), Wood, new Vector3(0, 0.45f, 0));
        // Spans y 0.9 to 1, resting on the body; the till and the coins stand on that surface at
        // 1.
        Part(counter.Transform, "top", ShapeKind.Cube, new Vector3(0, 0.95f, 0), new Vector3(3.2f, 0.1f, 1.15f), Color.FromHex("#fff6ea"));
        Part(counter.Transform, "stripe", ShapeKind.Cube, new Vector3(0, 0.5f, -0.51f), new Vector3(3f, 0.18f, 0.02f), Pink);
        var till = Part(counter.Transform, "till", ShapeKind.Cube, new Vector3(1f, 1.15f, 0.1f), new Vector3(0.5f, 0.3f, 0.4f), Mint);
        // A child of the till, so it is placed from the till's centre and not from the counter.
        Part(till.Transform, "screen", ShapeKind.Cube, new Vector3(0, 0.2f, 0.1f), new Vector3(0.4f, 0.16f, 0.05f), Color.FromHex("#4a3b5c"));
        for (int i = 0; i < 3; i++)
            Part(counter.Transform, "coin", ShapeKind.Cylinder, new Vector3(-0.8f + i * 0.35f, 1.02f + i * 0.03f, -0.1f), new Vector3(0.28f, 0.05f, 0.28f), Color.FromHex("#ffc93c"));
        var coins = Obj("coin burst", new Vector3(-0.5f, 1.2f, 0), counter.Transform);
        var burst = coins.AddComponent<ParticleSystem>();
        // Each loop lasts 2 seconds and a coin lives 0.9, so the air is empty for about a second
        // between bursts.
        burst.Loop = true;
        burst.Duration = 2f;
        burst.BurstCount = 14;
        burst.StartSpeed = 3f;
        burst.StartSize = 0.22f;
        burst.StartLifetime = 0.9f;
        burst.GravityModifier = 1f;
        burst.StartColor = Color.FromHex("#ffd23f");
        // Alpha 00 at the end, so the coins fade out instead of vanishing at once.
        burst.EndColor = Color.FromHex("#ff9f4300");
    }

    /// <summary>
    /// Origin on the floor; the body fills y 0 to 1.2 and the lid rests on it. The front is the -z
    /// side, towards the camera, which is where the light goes.
    /// </summary>
    private static void BuildMachine(Transform parent, Vector3 at, Color color, string name)
    {
        var machine = Obj(name, at, parent);
        var animator = machine.AddComponent<Animator>();
        animator.Style = "Building";
        animator.SetBool("IsWork", true);
        Shape(machine, ShapeKind.Cube, new Vector3(1.6f, 1.2f, 1.2f), color, new Vector3(0, 0.6f, 0));
        Part(machine.Transform, "lid", ShapeKind.Cube, new Vector3(0, 1.26f, 0), new Vector3(1.7f, 0.12f, 1.3f), Color.White);
        Part(machine.Transform, "tank", ShapeKind.Cylinder, new Vector3(-0.35f, 1.65f, 0), new Vector3(0.55f, 0.7f, 0.55f), Color.FromHex("#fff2c4"));
        Part(machine.Transform, "juice", ShapeKind.Cylinder, new Vector3(-0.35f, 1.5f, 0), new Vector3(0.5f, 0.4f, 0.5f), Color.FromHex("#ffb347"));
        Part(machine.Transform, "dome", ShapeKind.Sphere, new Vector3(0.4f, 1.42f, 0), new Vector3(0.5f, 0.4f, 0.5f), Darker(color));
        Part(machine.Transform, "light", ShapeKind.Sphere, new Vector3(0.55f, 0.9f, -0.62f), new Vector3(0.16f, 0.16f, 0.05f), Color.FromHex("#7bd389"));
    }

    private static void BuildTable(Transform parent, Vector3 at)
    {
        var table = Obj("table", at, parent);
        Part(table.Transform, "top", ShapeKind.Cylinder, new Vector3(0, 0.75f, 0), new Vector3(1.4f, 0.1f, 1.4f), Color.White, shadow: true);
        Part(table.Transform, "leg", ShapeKind.Cylinder, new Vector3(0, 0.37f, 0), new Vector3(0.16f, 0.74f, 0.16f), WallTrim);
        Part(table.Transform, "foot", ShapeKind.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(0.7f, 0.06f, 0.7f), WallTrim);
        Part(table.Transform, "cup", ShapeKind.Cylinder, new Vector3(0.25f, 0.93f, 0.1f), new Vector3(0.22f, 0.26f, 0.22f), Pink);
        Part(table.Transform, "bun", ShapeKind.Sphere, new Vector3(-0.25f, 0.88f, -0.1f), new Vector3(0.34f, 0.2f, 0.34f), Color.FromHex("#f4a340"));
        Part(table.Transform, "ice cream", ShapeKind.Cone, new Vector3(0, 0.95f, -0.35f), new Vector3(0.18f, 0.3f, 0.18f), Wood);
        Part(table.Transform, "scoop", ShapeKind.Sphere, new Vector3(0, 1.14f, -0.35f), new Vector3(0.22f, 0.2f, 0.22f), Mint);
        for (int i = 0; i < 3; i++)
        {
            // Radians: 2.1 is close to a third of a turn, so the stools stand at 0.4, 2.5 and 4.6
            // around the table. At a distance of 1.1 they clear the table's edge by 0.15.
            float a = i * 2.1f + 0.4f;
            var stool = Obj("stool", new Vector3(MathF.Cos(a) * 1.1f, 0, MathF.Sin(a) * 1.1f), table.Transform);
            Shape(stool, ShapeKind.Cylinder, new Vector3(0.5f, 0.1f, 0.5f), Butter, new Vector3(0, 0.45f, 0));
            Part(stool.Transform, "leg", ShapeKind.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(0.1f, 0.4f, 0.1f), WallTrim);
        }
    }

    private static void BuildBuildZone(Transform parent, Vector3 at)
    {
        var zone = Obj("build zone", at, parent);
        // Lifted off the floor so its see-through disc never fights the tiles for depth.
        Shape(zone, ShapeKind.Cylinder, new Vector3(2.1f, 0.03f, 2.1f), Color.FromHex("#ffffff99"), new Vector3(0, 0.03f, 0), shadow: false);
        // Turned 90 degrees about x to lie flat, and set at 0.07, above the disc, whose top is at
        // 0.045.
        var arcObj = Obj("progress", new Vector3(0, 0.07f, 0), zone.Transform, new Vector3(90, 0, 0));
        var arc = arcObj.AddComponent<ProgressArcRenderer>();
        arc.Radius = 0.95f;
        arc.Thickness = 0.16f;
        arc.Color = Color.FromHex("#7bd389");
        arc.BackColor = Color.FromHex("#3b2b3a30");
        // Needs the arc renderer on the same object. It rewrites the arc parameter each frame as
        // 360 minus the degrees done: 270 after one second, 90 after three.
        arcObj.AddComponent<DemoProgress>();
        var icon = Obj("icon", new Vector3(0, 1.4f, 0), zone.Transform);
        var sprite = icon.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("icons/coin");
        sprite.Size = new Vector2(0.8f, 0.8f);
        sprite.Billboard = true;
    }

    private static void BuildPlant(Transform parent, Vector3 at)
    {
        var plant = Obj("plant", at, parent);
        Shape(plant, ShapeKind.Cylinder, new Vector3(0.6f, 0.5f, 0.6f), Color.FromHex("#f08a6c"), new Vector3(0, 0.25f, 0));
        // Starts at y 0.45, a little inside the pot that ends at 0.5, so no gap shows between
        // them.
        Part(plant.Transform, "leaves", ShapeKind.Sphere, new Vector3(0, 0.85f, 0), new Vector3(0.9f, 0.8f, 0.9f), Color.FromHex("#7ccf8e"));
        Part(plant.Transform, "leaves top", ShapeKind.Sphere, new Vector3(0.1f, 1.25f, 0.05f), new Vector3(0.55f, 0.5f, 0.55f), Color.FromHex("#95dca3"));
    }

    private static void BuildCrate(Transform parent, Vector3 at, int index)
    {
        Color[] colors = { Butter, Pink, Mint };
        // Integer arithmetic gives each crate its own slight turn, within -12 to 12 degrees and
        // the same on each run: -12, 5, -3, -11, 6, -2 for indexes 0 to 5.
        var crate = Obj("crate", at, parent, new Vector3(0, index * 17 % 25 - 12, 0));
        Shape(crate, ShapeKind.Cube, new Vector3(0.7f, 0.5f, 0.7f), Wood, new Vector3(0, 0.25f, 0));
        // The fruits zigzag in z (-0.06, 0.06, -0.06), and the index shifts their colours: crate 1
        // gets pink, mint, butter.
        for (int k = 0; k < 3; k++)
            Part(crate.Transform, "fruit", ShapeKind.Sphere, new Vector3(-0.18f + k * 0.18f, 0.55f, (k % 2) * 0.12f - 0.06f), new Vector3(0.22f, 0.22f, 0.22f), colors[(index + k) % 3]);
    }

    private static void BuildCameraRig(Scene scene, Transform player)
    {
        var rig = Obj("camera rig", Vector3.Zero);
        var follow = rig.AddComponent<FollowCamera>();
        // The same target serves for place and aim. The eye hangs 13 above and 8.5 behind the
        // player and aims 3 ahead, so it looks down at nearly 49 degrees and shows more of the
        // shop in front.
        follow.Follow = player;
        follow.LookAt = player;
        follow.FollowOffset = new Vector3(0, 13f, -8.5f);
        follow.LookAtOffset = new Vector3(0, 0, 3.0f);
        follow.Damping = 0.12f;
        scene.Add(rig);
        // Its z is the player's start at -1 plus the follow offset of -8.5, so the camera begins
        // close to where the rig wants it.
        var eye = Obj("main camera", new Vector3(0, 12.5f, -9.5f));
        eye.Tag = "MainCamera";
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.BackgroundColor = Cream;
        scene.Add(eye);
    }
}
