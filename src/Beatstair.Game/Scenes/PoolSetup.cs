using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Map;
using Beatstair.Game.PoolAssets;

namespace Beatstair.Game.Scenes;

/// <summary>The shared materials of the map's pieces. Ground and walls are the ones a level recolours.</summary>
public sealed class MapMaterials
{
    public required Material Ground { get; init; }
    public required Material Wall { get; init; }
    public required Material Background { get; init; }
}

/// <summary>The object templates the game spawns and the pool configuration: how many copies of each are
/// made at start-up. The counts cover the built-in songs at the zigzag body's speed with room to spare (the
/// pool tests play every built-in song and check that no pool had to grow).</summary>
public static class PoolSetup
{
    /// <summary>The collision layer of walls, the one the bodies die on.</summary>
    public const int WallLayer = 13;

    /// <summary>Half the side of a beat point's trigger box in world units. A body (radius about 0.2) is
    /// inside the point from about 0.5 units before the corner to 0.5 units after it, about 80 ms either
    /// way at 6 units per second: wide enough for every judgement (Perfect up to 0.18, Great up to 0.25,
    /// Good beyond), narrow enough that the shortest leg of a built-in song (2 units) keeps two points apart.</summary>
    public const float BeatPointHalfWidth = 0.3f;

    /// <summary>Copies made at start-up of each template, in configuration order. Most in use at once over the
    /// built-in songs, played through at speed 6 with the scene's camera: 35 tiles, 17 beat points, 10 trail
    /// pieces, one start and one end block, 3 hit effects of a kind, 3 combo pillars (a combo and a colour change
    /// show one each while the last still fades), one death effect and one end effect; the counts add about a
    /// third on top. The line stretches of the built-in songs need a few line beats, one line piece and two
    /// gates at once; a revive on a line builds its stretch again before the pieces it replaces are back in the
    /// pools, so the line counts leave room for twice that.</summary>
    public static readonly (string Name, int Total)[] Counts =
    [
        (PoolData.TEMPLATE_ZIGZAG_GROUND, 48),
        (PoolData.TEMPLATE_ZIGZAG_NODE, 24),
        (PoolData.TEMPLATE_ZIGZAG_LINE, 16),
        (PoolData.TEMPLATE_NODE_START, 2),
        (PoolData.TEMPLATE_NODE_END, 2),
        (PoolData.TEMPLATE_ZIGZAG_WALL, 1),
        (PoolData.TEMPLATE_BLOCK, 12),
        (PoolData.TEMPLATE_LINE_LINE, 3),
        (PoolData.TEMPLATE_LINE_NODE_LINETOZIGZAG, 3),
        (PoolData.TEMPLATE_ZIGZAG_NODE_ZIGZAGTOLINE, 2),
        (PoolData.TEMPLATE_PICKITEM_PERFECT, 6),
        (PoolData.TEMPLATE_PICKITEM_NORMAL, 6),
        (PoolData.TEMPLATE_COMBO_PERFECT, 4),
        (PoolData.TEMPLATE_DIE_ANIM, 2),
        (PoolData.TEMPLATE_END_ANIM, 2),
    ];

    /// <summary>The pool manager of the scene, with every template.</summary>
    public static Pools Build(MapMaterials materials)
    {
        return new SceneObject("Pools").AddComponent(new Pools { lstTypeOfPool = Configuration(materials) });
    }

    /// <summary>The configuration: the zigzag map, the line map and the effects, each a group.</summary>
    public static List<TypePool> Configuration(MapMaterials materials)
    {
        var looks = new Looks(materials);
        var templates = new Dictionary<string, SceneObject>
        {
            [PoolData.TEMPLATE_ZIGZAG_GROUND] = GroundTile(looks),
            [PoolData.TEMPLATE_ZIGZAG_NODE] = BeatNode(looks),
            [PoolData.TEMPLATE_ZIGZAG_LINE] = TrailLine(looks),
            [PoolData.TEMPLATE_NODE_START] = StartBlock(looks),
            [PoolData.TEMPLATE_NODE_END] = EndBlock(looks),
            [PoolData.TEMPLATE_ZIGZAG_WALL] = LooseWall(looks),
            [PoolData.TEMPLATE_BLOCK] = LineBeat(looks),
            [PoolData.TEMPLATE_LINE_LINE] = LineStrip(looks),
            [PoolData.TEMPLATE_LINE_NODE_LINETOZIGZAG] = Gate(looks, PoolData.TEMPLATE_LINE_NODE_LINETOZIGZAG, looks.GateToZigZag,
                1.5f, GateToZigZagTrigger, GateToZigZagTriggerCentre),
            [PoolData.TEMPLATE_ZIGZAG_NODE_ZIGZAGTOLINE] = Gate(looks, PoolData.TEMPLATE_ZIGZAG_NODE_ZIGZAGTOLINE, looks.GateToLine,
                0.9f, GateToLineTrigger, Vector3.Zero),
            [PoolData.TEMPLATE_PICKITEM_PERFECT] = PerfectBurst(),
            [PoolData.TEMPLATE_PICKITEM_NORMAL] = NormalBurst(),
            [PoolData.TEMPLATE_COMBO_PERFECT] = ComboPillar(),
            [PoolData.TEMPLATE_DIE_ANIM] = DeathBurst(),
            [PoolData.TEMPLATE_END_ANIM] = EndShield(looks),
        };
        var map = new TypePool { keyName = "ZigZag" };
        var line = new TypePool { keyName = "Line" };
        var effects = new TypePool { keyName = "Effect" };
        foreach (var (name, total) in Counts)
        {
            var group = name switch
            {
                PoolData.TEMPLATE_BLOCK or PoolData.TEMPLATE_LINE_LINE or PoolData.TEMPLATE_LINE_NODE_LINETOZIGZAG
                    or PoolData.TEMPLATE_ZIGZAG_NODE_ZIGZAGTOLINE => line,
                PoolData.TEMPLATE_PICKITEM_PERFECT or PoolData.TEMPLATE_PICKITEM_NORMAL or PoolData.TEMPLATE_COMBO_PERFECT
                    or PoolData.TEMPLATE_DIE_ANIM or PoolData.TEMPLATE_END_ANIM => effects,
                _ => map,
            };
            group.lstTemplate.Add(new StructTemplate(templates[name], total));
        }
        return [map, line, effects];
    }

    /// <summary>Materials of the pieces that are not recoloured by a level.</summary>
    private sealed class Looks(MapMaterials shared)
    {
        public readonly Material Ground = shared.Ground;
        public readonly Material Wall = shared.Wall;
        public readonly Material Gem = new("beat gem", Color4.FromHex("#FFD75E")) { Gloss = 1f, Emission = 0.35f };
        public readonly Material Halo = new("beat halo", Color4.FromHex("#FFF1B8").WithAlpha(0.45f)) { Unlit = true };
        public readonly Material Trail = new("trail", Color4.FromHex("#E8FBFF")) { Unlit = true };
        public readonly Material StartPad = new("start pad", Color4.FromHex("#9BF6FF")) { Emission = 0.9f };
        public readonly Material Goal = new("goal", Color4.FromHex("#FFD36E")) { Emission = 1f, Gloss = 0.6f };
        public readonly Material Shield = new("shield", Color4.FromHex("#FFE7A3").WithAlpha(0.22f)) { Unlit = true };
        public readonly Material LineBeat = new("line beat", Color4.FromHex("#FFE066")) { Gloss = 0.8f, Emission = 0.4f };
        public readonly Material LineStrip = new("line strip", Color4.FromHex("#E9DEFF")) { Unlit = true };
        public readonly Material LineLane = new("line lane", Color4.FromHex("#2B2250")) { Gloss = 0.3f, Emission = 0.15f };
        public readonly Material LineGuide = new("line guide", Color4.FromHex("#FFE066").WithAlpha(0.35f)) { Unlit = true };
        public readonly Material Hazard = new("line hazard", Color4.FromHex("#FF3B5C")) { Emission = 0.6f, Gloss = 0.5f };
        public readonly Material GateToZigZag = new("gate to zigzag", Color4.FromHex("#7CFFB2")) { Emission = 0.8f };
        public readonly Material GateToLine = new("gate to line", Color4.FromHex("#FF9BD2")) { Emission = 0.8f };
    }

    private static SceneObject Template(string name) => SceneObject.CreateTemplate(name);

    private static SceneObject Child(SceneObject parent, string name, PrimitiveShape shape, Material material,
        Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = position;
        child.Transform.LocalScale = scale;
        if (euler is { } e) child.Transform.LocalEulerAngles = e;
        child.AddComponent(new MeshRenderer { Shape = shape, SharedMaterial = material });
        return child;
    }

    /// <summary>A tile 1 x 1 in its own x and z with its pivot at the bottom and its top at height 1, carrying
    /// the four wall faces on its top edges. It rises from height scale 0.5 to 4 out of the dark below.</summary>
    private static SceneObject GroundTile(Looks looks)
    {
        var tile = Template(PoolData.TEMPLATE_ZIGZAG_GROUND);
        Child(tile, "Block", PrimitiveShape.Cube, looks.Ground, new Vector3(0f, 0.5f, 0f), Vector3.One);
        var faces = tile.AddComponent<Faces>();
        faces.m_faceLeft = Face(tile, "Left", looks);
        faces.m_faceRight = Face(tile, "Right", looks);
        faces.m_faceFront = Face(tile, "Front", looks);
        faces.m_faceBack = Face(tile, "Back", looks);
        faces.ResetWallData();
        faces.EnableAll(false);
        return tile;
    }

    /// <summary>A wall face: a glowing slab standing on the tile's top edge, and a trigger box reaching from
    /// just under the top to well above the body, on the wall layer.</summary>
    private static SceneObject Face(SceneObject tile, string name, Looks looks)
    {
        var face = SceneObject.CreateTemplate(name);
        face.Transform.SetParent(tile.Transform, worldPositionStays: false);
        face.Layer = WallLayer;
        // Face-local units: on a full-height tile one unit of height is 0.2 world units.
        Child(face, "Slab", PrimitiveShape.Cube, looks.Wall, new Vector3(0f, 0.75f, 0f), new Vector3(1f, 1.5f, 1f));
        face.AddComponent(new BoxTrigger { Center = new Vector3(0f, 2f, 0f), Size = new Vector3(1f, 5f, 1f) });
        return face;
    }

    /// <summary>A beat point: a small bright gem over a faint halo on the ground. Its trigger box is
    /// 2 x <see cref="BeatPointHalfWidth"/> wide once the point has popped up to its scale of 0.3.</summary>
    private static SceneObject BeatNode(Looks looks)
    {
        const float scale = 0.3f;
        var node = Template(PoolData.TEMPLATE_ZIGZAG_NODE);
        node.AddComponent<BeatPoint>();
        float side = 2f * BeatPointHalfWidth / scale;
        node.AddComponent(new BoxTrigger { Size = new Vector3(side, 4f, side) });
        Child(node, "Gem", PrimitiveShape.Cube, looks.Gem, Vector3.Zero, new Vector3(0.8f), new Vector3(45f, 0f, 45f));
        Child(node, "Halo", PrimitiveShape.Cylinder, looks.Halo, new Vector3(0f, -0.6f, 0f), new Vector3(2.4f, 0.01f, 2.4f));
        return node;
    }

    /// <summary>A trail-line piece: its pivot at its start, running along its own +Z for its z scale, lying
    /// on the ground's top; drawn a little wider than its scale so it reads on screen.</summary>
    private static SceneObject TrailLine(Looks looks)
    {
        var line = Template(PoolData.TEMPLATE_ZIGZAG_LINE);
        Child(line, "Strip", PrimitiveShape.Cube, looks.Trail, new Vector3(0f, 0.5f, 0.5f), new Vector3(3f, 1f, 1f));
        return line;
    }

    /// <summary>The start block: its pivot at the top, hanging down as deep as a risen tile, with a pad. Low
    /// walls close its sides and its back, as the faces close a tile, so a turn before the path begins ends
    /// in a wall instead of running off the map; only the way along +Z, where every path starts, is open.</summary>
    private static SceneObject StartBlock(Looks looks)
    {
        var block = Template(PoolData.TEMPLATE_NODE_START);
        Child(block, "Block", PrimitiveShape.Cube, looks.Ground, new Vector3(0f, -0.5f, 0f), Vector3.One);
        Child(block, "Pad", PrimitiveShape.Cylinder, looks.StartPad, new Vector3(0f, 0.003f, 0f), new Vector3(0.55f, 0.003f, 0.55f));
        StartWall(block, "Left", looks, new Vector3(-0.45f, 0f, 0f), new Vector3(0.1f, 0f, 1f));
        StartWall(block, "Right", looks, new Vector3(0.45f, 0f, 0f), new Vector3(0.1f, 0f, 1f));
        StartWall(block, "Front", looks, new Vector3(0f, 0f, -0.45f), new Vector3(1f, 0f, 0.1f));
        return block;
    }

    /// <summary>A wall of the start block, in block-local units (a unit of height is 4 world units): a slab
    /// 0.3 high on the block's top and a trigger reaching well above the body, as on a tile's faces.</summary>
    private static void StartWall(SceneObject block, string name, Looks looks, Vector3 at, Vector3 footprint)
    {
        const float height = 0.075f;
        var wall = Child(block, name, PrimitiveShape.Cube, looks.Wall, at + new Vector3(0f, height / 2f, 0f),
            new Vector3(footprint.X, height, footprint.Z));
        wall.Layer = WallLayer;
        // In the slab's own units one unit of height is 0.3 world units: from 0.1 under the top to 0.7 above it.
        wall.AddComponent(new BoxTrigger { Center = new Vector3(0f, 0.83f, 0f), Size = new Vector3(1f, 3.33f, 1f) });
    }

    /// <summary>The end block at the end point: a full tile's block under a glowing goal disc, and the
    /// trigger the body enters to finish.</summary>
    private static SceneObject EndBlock(Looks looks)
    {
        var end = Template(PoolData.TEMPLATE_NODE_END);
        end.AddComponent<BeatPoint>();
        end.AddComponent(new BoxTrigger { Size = new Vector3(1.2f, 1.2f, 1.2f) });
        Child(end, "Block", PrimitiveShape.Cube, looks.Ground, new Vector3(0f, -2.2f, 0f), new Vector3(2f, 4f, 2f));
        Child(end, "Goal", PrimitiveShape.Cylinder, looks.Goal, new Vector3(0f, -0.19f, 0f), new Vector3(1.5f, 0.01f, 1.5f));
        return end;
    }

    private static SceneObject LooseWall(Looks looks)
    {
        var wall = Template(PoolData.TEMPLATE_ZIGZAG_WALL);
        wall.Layer = WallLayer;
        Child(wall, "Slab", PrimitiveShape.Cube, looks.Wall, new Vector3(0f, 0.15f, 0f), new Vector3(2f, 0.3f, 0.2f));
        wall.AddComponent(new BoxTrigger { Center = new Vector3(0f, 0.3f, 0f), Size = new Vector3(2f, 1f, 0.2f) });
        return wall;
    }

    /// <summary>A line beat: a gem to take on one side of the centre line, over a glowing disc, and across from
    /// it a low red bar on the wall layer, from just past the centre line to beyond the other side. The side is
    /// set when the beat is spawned (<see cref="LineBlock.Place"/>).</summary>
    private static SceneObject LineBeat(Looks looks)
    {
        var block = Template(PoolData.TEMPLATE_BLOCK);
        block.AddComponent<BeatPoint>();
        var pickup = block.AddComponent(new BoxTrigger
        {
            Size = new Vector3(2f * LineBlock.PickupHalfWidth, 1f, LineBlock.PickupDepth),
        });
        var gem = SceneObject.CreateTemplate("Gem");
        gem.Transform.SetParent(block.Transform, worldPositionStays: false);
        Child(gem, "Stone", PrimitiveShape.Cube, looks.LineBeat, Vector3.Zero, new Vector3(0.3f), new Vector3(45f, 0f, 45f));
        Child(gem, "Halo", PrimitiveShape.Cylinder, looks.Halo, new Vector3(0f, -0.19f, 0f), new Vector3(0.7f, 0.01f, 0.7f));

        var hazard = SceneObject.CreateTemplate("Hazard");
        hazard.Transform.SetParent(block.Transform, worldPositionStays: false);
        hazard.Layer = WallLayer;
        float width = LineBlock.HazardFar + LineBlock.HazardNear;
        Child(hazard, "Bar", PrimitiveShape.Cube, looks.Hazard, new Vector3(0f, -0.13f, 0f), new Vector3(width, 0.14f, 0.22f));
        hazard.AddComponent(new BoxTrigger { Center = new Vector3(0f, 0.2f, 0f), Size = new Vector3(width, 1f, 0.3f) });

        var line = block.AddComponent<LineBlock>();
        line.m_pickup = pickup;
        line.m_gem = gem.Transform;
        line.m_hazard = hazard.Transform;
        line.Place(1f);
        return block;
    }

    /// <summary>A line piece: its pivot at its start, scaled to (thickness, thickness, length) along its own +Z.
    /// In its units a thickness of 0.05 makes one world unit 20: a dark lane 3.2 wide on the ground's level, the
    /// glowing centre line and two faint guides where the body runs, one unit to either side. Its trigger (on a
    /// child that spans the piece's length, so that the trigger's z runs over the piece from 0 to 1) is no
    /// wall: it marks the line from the stretch's next beat on.</summary>
    private static SceneObject LineStrip(Looks looks)
    {
        var strip = Template(PoolData.TEMPLATE_LINE_LINE);
        Child(strip, "Lane", PrimitiveShape.Cube, looks.LineLane, new Vector3(0f, -4.5f, 0.5f), new Vector3(64f, 1f, 1f));
        Child(strip, "Centre", PrimitiveShape.Cube, looks.LineStrip, new Vector3(0f, -3.8f, 0.5f), new Vector3(1.4f, 0.4f, 1f));
        Child(strip, "GuideLeft", PrimitiveShape.Cube, looks.LineGuide, new Vector3(-20f, -3.9f, 0.5f), new Vector3(0.6f, 0.2f, 1f));
        Child(strip, "GuideRight", PrimitiveShape.Cube, looks.LineGuide, new Vector3(20f, -3.9f, 0.5f), new Vector3(0.6f, 0.2f, 1f));
        var rail = SceneObject.CreateTemplate("Rail");
        rail.Transform.SetParent(strip.Transform, worldPositionStays: false);
        rail.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var collider = rail.AddComponent(new BoxTrigger { Size = Vector3.One });
        strip.AddComponent(new LineLine { m_collider = collider });
        return strip;
    }

    /// <summary>Size of the trigger of the gate to a line stretch: the zigzag body comes in on the path's line.</summary>
    public static readonly Vector3 GateToLineTrigger = new(1f, 1f, 0.6f);

    /// <summary>The gate back to zigzag catches the line body on either side, and from 1.9 units before the gate
    /// on, so that the body has steered onto the centre line before the zigzag body takes over.</summary>
    public static readonly Vector3 GateToZigZagTrigger = new(2.6f, 1f, 2.2f);
    public static readonly Vector3 GateToZigZagTriggerCentre = new(0f, 0f, -0.8f);

    /// <summary>A gate: an arch over the way through, a glowing ring on the ground under it and a trigger.</summary>
    private static SceneObject Gate(Looks looks, string name, Material material, float halfWidth, Vector3 triggerSize, Vector3 triggerCentre)
    {
        var gate = Template(name);
        gate.AddComponent<BeatPoint>();
        gate.AddComponent(new BoxTrigger { Size = triggerSize, Center = triggerCentre });
        const float height = 0.9f;
        Child(gate, "Lintel", PrimitiveShape.Cube, material, new Vector3(0f, height - 0.2f, 0f), new Vector3(2f * halfWidth + 0.12f, 0.12f, 0.12f));
        Child(gate, "PostLeft", PrimitiveShape.Cube, material, new Vector3(-halfWidth, height / 2f - 0.2f, 0f), new Vector3(0.12f, height, 0.12f));
        Child(gate, "PostRight", PrimitiveShape.Cube, material, new Vector3(halfWidth, height / 2f - 0.2f, 0f), new Vector3(0.12f, height, 0.12f));
        Child(gate, "Ring", PrimitiveShape.Cylinder, looks.Halo, new Vector3(0f, -0.19f, 0f), new Vector3(2f * halfWidth, 0.01f, 0.9f));
        return gate;
    }

    private static SceneObject Burst(string name, ParticleBurst burst)
    {
        var effect = Template(name);
        effect.AddComponent(burst);
        return effect;
    }

    /// <summary>A Perfect: a fountain of golden sparks.</summary>
    private static SceneObject PerfectBurst() => Burst(PoolData.TEMPLATE_PICKITEM_PERFECT, new ParticleBurst
    {
        Count = 28, SpeedMin = 2.5f, SpeedMax = 4.5f, Spread = 65f, Lifetime = 0.6f, StartSize = 0.18f, EndSize = 0.02f,
        StartColor = Color4.FromHex("#FFC928"), EndColor = Color4.FromHex("#FF5A1F").WithAlpha(0f), Gravity = 7f,
        Shape = BurstShape.Sphere, Radius = 0.12f, Seed = 11,
    });

    /// <summary>A Great or Good: a small cool puff.</summary>
    private static SceneObject NormalBurst() => Burst(PoolData.TEMPLATE_PICKITEM_NORMAL, new ParticleBurst
    {
        Count = 14, SpeedMin = 1.2f, SpeedMax = 2.4f, Spread = 80f, Lifetime = 0.5f, StartSize = 0.14f, EndSize = 0.03f,
        StartColor = Color4.FromHex("#4FD8FF"), EndColor = Color4.FromHex("#2F4BFF").WithAlpha(0f), Gravity = 3f,
        Shape = BurstShape.Cube, Radius = 0.1f, Seed = 23,
    });

    /// <summary>Every tenth Perfect in a row: a tall violet pillar.</summary>
    private static SceneObject ComboPillar() => Burst(PoolData.TEMPLATE_COMBO_PERFECT, new ParticleBurst
    {
        Count = 48, SpeedMin = 5f, SpeedMax = 9f, Spread = 10f, Lifetime = 0.9f, StartSize = 0.2f, EndSize = 0.04f,
        StartColor = Color4.FromHex("#C98BFF"), EndColor = Color4.FromHex("#5A2DFF").WithAlpha(0f), Gravity = 2.5f,
        Shape = BurstShape.Sphere, Radius = 0.35f, Seed = 37,
    });

    /// <summary>A death: red shards flying all around.</summary>
    private static SceneObject DeathBurst() => Burst(PoolData.TEMPLATE_DIE_ANIM, new ParticleBurst
    {
        Count = 36, SpeedMin = 2f, SpeedMax = 5f, Spread = 180f, Lifetime = 0.65f, StartSize = 0.18f, EndSize = 0.02f,
        StartColor = Color4.FromHex("#FF4A2E"), EndColor = Color4.FromHex("#7A0F1E").WithAlpha(0f), Gravity = 5f,
        Shape = BurstShape.Cube, Radius = 0.15f, Seed = 41,
    });

    /// <summary>The end point: a faint golden dome that stays, with sparks drifting up when it appears.</summary>
    private static SceneObject EndShield(Looks looks)
    {
        var shield = Burst(PoolData.TEMPLATE_END_ANIM, new ParticleBurst
        {
            Count = 30, SpeedMin = 0.8f, SpeedMax = 2f, Spread = 30f, Lifetime = 1.6f, StartSize = 0.1f, EndSize = 0f,
            StartColor = Color4.FromHex("#FFE9A8"), EndColor = Color4.FromHex("#FFB13B").WithAlpha(0f), Gravity = -0.6f,
            Shape = BurstShape.Sphere, Radius = 0.8f, Seed = 53,
        });
        Child(shield, "Dome", PrimitiveShape.Sphere, looks.Shield, Vector3.Zero, new Vector3(1.8f));
        return shield;
    }
}
