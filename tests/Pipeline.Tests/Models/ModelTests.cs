/*
 * Checks the path from YAML model sources to compiled models, and from there to packed bytes and
 * preview pixels. Most tests write sources with ModelFolder, whose Load compiles the folder as it
 * stands on disk, so writing comes first; its Model also demands an error-free project, while the
 * fault tests call Load and read the errors. The primitive tests skip the YAML and ask Shapes for
 * faces directly. Two tests load the repository's own content, so a change to the shipped saloon
 * or figures can fail them. Expected numbers mostly follow from simple geometry.
 */
using System.Numerics;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Models;
using Dustwell.Pipeline.Build;
using Dustwell.Pipeline.Models;
using Dustwell.Pipeline.Preview;

namespace Dustwell.Pipeline.Tests.Models;

/// <summary>A content folder holding only models: one feature with a palette, written per test.</summary>
sealed class ModelFolder : IDisposable
{
    /// <summary>
    /// Set once per instance, and unique, so that tests running side by side do not share a folder.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "dustwell-models-" + Guid.NewGuid().ToString("N"));

    public ModelFolder()
    {
        // Each folder starts with these three colours. A source that uses another name fails with
        // "unknown colour", which the fault cases rely on with mauve.
        Write("palette.tsv", "name\thex\tuse\nclay\t#c86f45\troofs\nsage\t#8fae7a\tplants\nink\t#2e1c12\ttrim\n");
    }

    /// <summary>
    /// Puts the file into the feature demo, which later shows in asset paths and the package name.
    /// A second write to the same name replaces the first, and a missing final newline is added.
    /// </summary>
    public void Write(string file, string text)
    {
        var path = Path.Combine(Root, "demo", "models", file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.EndsWith('\n') ? text : text + "\n");
    }

    /// <summary>
    /// Reads the disk anew on each call, so earlier results do not see later writes.
    /// </summary>
    public ContentProject Load() => ContentProject.Load(Root);

    /// <summary>
    /// A fault in any source of the folder fails the test here, with all messages listed, not only
    /// a fault in the model asked for. Single then requires one model of that name.
    /// </summary>
    public ModelAsset Model(string name)
    {
        var project = Load();
        Assert.True(project.Errors.Count == 0, string.Join("\n", project.Errors));
        return project.Models.Single(m => m.Source.Name == name).Asset;
    }

    public void Dispose()
    {
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these tests take
/// turns with others marked the same way.
/// </summary>
[Collection("Engine world")]
public sealed class ModelTests
{
    /// <summary>
    /// The counts follow from the faces. A box has 6 quads, so 12. A bevel adds 12 edge quads and 8
    /// corner triangles: 12 + 24 + 8 = 44. A full cylinder of n sides has 2n on the side and n - 2
    /// on each cap, so 4n - 4: 28 for 8, 8 for 3. A cone of 6 has 6 + 4 = 10. A sphere of n by r
    /// has 2n(r - 1): 48 for 8 by 4, 42 for the rock's 7 by 4.
    /// </summary>
    static readonly Dictionary<string, (Shape Shape, int Triangles)> s_primitives = new()
    {
        ["box"] = (new BoxShape(new Vector3(1, 2, 3)), 12),
        ["bevel"] = (new BevelShape(new Vector3(1, 1, 2), 0.1f), 44),
        ["cylinder"] = (new CylinderShape(0.5f, 2, 0.4f, 8), 28),
        ["prism"] = (new CylinderShape(0.5f, 1, 0.5f, 3), 8),
        ["cone"] = (new CylinderShape(0.5f, 1, 0, 6), 10),
        ["wedge"] = (new WedgeShape(new Vector3(4, 1, 3), 0), 8),
        ["lean-to"] = (new WedgeShape(new Vector3(4, 1, 3), 0.5f), 8),
        ["sphere"] = (new SphereShape(new Vector3(1, 0.5f, 1), 8, 4, 0, 1), 48),
        ["rock"] = (new SphereShape(new Vector3(1), 7, 4, 0.2f, 3), 42),
        ["plane"] = (new PlaneShape(new Vector2(2, 3)), 2),
    };

    /// <summary>
    /// The theory gets just the key and looks the shape up again, so a new entry in the table is
    /// tested without further wiring.
    /// </summary>
    public static TheoryData<string> Primitives => [.. s_primitives.Keys];

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_their_triangle_counts_and_flat_faces_that_point_outward(string name)
    {
        var (shape, triangles) = s_primitives[name];
        var faces = Shapes.Faces(shape);
        // A convex polygon of n corners splits into a fan of n - 2 triangles.
        Assert.Equal(triangles, faces.Sum(f => f.Length - 2));
        // The mean of the corners, counted once per face they belong to: a point inside the solid,
        // used below to tell outward from inward.
        var middle = faces.SelectMany(f => f).Aggregate(Vector3.Zero, (a, p) => a + p) / faces.Sum(f => f.Length);
        foreach (var face in faces)
        {
            var normal = Shapes.Normal(face);
            // A degenerate face gives a length of zero or NaN, and both fail this comparison.
            Assert.True(MathF.Abs(normal.Length() - 1) < 1e-4f, $"{name}: a face without a normal");
            // Every fan triangle agrees with the face normal: the polygon is flat and convex, wound one way.
            for (int i = 1; i + 1 < face.Length; i++)
            {
                // The fan starts at corner 0. A triangle that leans out of the plane or winds the
                // other way gives a normal that disagrees with the face's.
                var n = Vector3.Cross(face[i] - face[0], face[i + 1] - face[0]);
                Assert.True(Vector3.Dot(Vector3.Normalize(n), normal) > 0.999f, $"{name}: a bent or folded face");
            }
            // A plane has one face, whose centre is the middle itself, so the outward test would
            // compare with a zero vector. Its normal is checked against straight up instead.
            if (shape is not PlaneShape)
            {
                var centre = face.Aggregate(Vector3.Zero, (a, p) => a + p) / face.Length;
                Assert.True(Vector3.Dot(normal, centre - middle) > 0, $"{name}: a face turned inward");
            }
            else
                Assert.Equal(Vector3.UnitY, normal);
        }
    }

    [Fact]
    public void Shapes_stand_on_their_base_unless_told_otherwise()
    {
        float Lowest(Shape s) => Shapes.Faces(s).SelectMany(f => f).Min(p => p.Y);
        float Highest(Shape s) => Shapes.Faces(s).SelectMany(f => f).Max(p => p.Y);
        var box = new BoxShape(new Vector3(1, 2, 1));
        // With a height of 2 the default origin spans 0 to 2, the centre origin -1 to 1 and the
        // top origin -2 to 0.
        Assert.Equal((0f, 2f), (Lowest(box), Highest(box)));
        Assert.Equal(
            (-1f, 1f),
            (Lowest(box with { Origin = ShapeOrigin.Center }), Highest(box with { Origin = ShapeOrigin.Center }))
        );
        Assert.Equal(
            (-2f, 0f),
            (Lowest(box with { Origin = ShapeOrigin.Top }), Highest(box with { Origin = ShapeOrigin.Top }))
        );
        var sphere = new SphereShape(new Vector3(0.5f), 6, 3, 0, 1);
        // Compared to four decimals, since the sphere's corners come from rounded arithmetic.
        Assert.Equal(0f, Lowest(sphere), 4);
    }

    [Fact]
    public void Pieces_compose_with_their_transforms_and_colour_replacements_and_static_parts_merge_by_material()
    {
        using var folder = new ModelFolder();
        folder.Write(
            "post.yaml",
            """
            color: clay
            nodes:
              - shaft: { box: [0.2, 2, 0.2] }
              - cap: { box: [0.4, 0.1, 0.4], at: [0, 2, 0], color: ink }
            """
        );
        // Each entry tests one rule: plain placement, turn with a colour replacement, mirroring, a
        // second shader, and then the three reasons for a node to stay separate: keep, inactive
        // and link.
        folder.Write(
            "fence.yaml",
            """
            nodes:
              - left: { piece: post, at: [-1, 0, 0] }
              - right: { piece: post, at: [1, 0, 0], turn: 45, colors: { clay: sage } }
              - mirrored: { piece: post, at: [3, 0, 0], scale: [-1, 1, 1] }
              - glow: { box: [1, 1, 1], at: [-3, 5, 0], color: sage, shader: Dustwell/Unlit }
              - gate: { keep: true, at: [0, 0, 2], children: [ bar: { box: [2, 0.1, 0.1], color: ink } ] }
              - lamp: { active: false, box: [0.2, 0.2, 0.2], color: clay }
              - spot: { link: true, at: [0, 3, 0] }
            """
        );
        var fence = folder.Model("fence");
        // Left, right, mirrored and glow are gone as nodes, merged into the root's mesh, and bar
        // is merged into gate. The node indices used below depend on this order.
        Assert.Equal(["fence", "gate", "lamp", "spot"], fence.Nodes.Select(n => n.Name));
        Assert.Equal(ModelNodeFlags.Inactive, fence.Nodes[2].Flags);
        Assert.Equal(ModelNodeFlags.Link, fence.Nodes[3].Flags);
        Assert.Equal(new Vector3(0, 0, 2), fence.Nodes[1].Position);

        // Three posts of two boxes each and the lit box in the root's mesh: lit parts in one submesh, unlit in another.
        var root = fence.Meshes[fence.Nodes[0].Mesh];
        Assert.Equal(2, root.SubMeshes.Count);
        Assert.Equal(
            [ShaderLibrary_Lit, ShaderLibrary_Unlit],
            root.SubMeshes.Select(s => fence.Materials[s.Material].Shader)
        );
        // Three posts of two boxes are 6 boxes of 12 triangles, 72 in all. The bar and the lamp
        // are not among them, because they sit under nodes of their own.
        Assert.Equal(6 * 12, root.SubMeshes[0].Indices.Length / 3);
        Assert.Equal(12, root.SubMeshes[1].Indices.Length / 3);

        var clay = new Color32(0xc8, 0x6f, 0x45);
        var sage = new Color32(0x8f, 0xae, 0x7a);
        // Averages the corners of one colour between two x bounds. The bounds tell posts of the
        // same colour apart: clay from -2 to 0 is the left shaft, without the mirrored one at 3.
        // An empty selection fails before the division.
        Vector3 Centre(Color32 colour, float minX, float maxX)
        {
            var points = root
                .Positions.Where((p, i) => root.Colors[i] == colour && p.X >= minX && p.X <= maxX)
                .ToList();
            Assert.NotEmpty(points);
            return points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        }
        // The shaft is 2 high and stands on its base at x = -1, so its middle is at (-1, 1, 0).
        Assert.True(Vector3.Distance(new Vector3(-1, 1, 0), Centre(clay, -2, 0)) < 1e-4f);
        // The replaced colour paints the right post, which turned 45 degrees: its corners lie on the diagonals.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), Centre(sage, 0.5f, 1.5f)) < 1e-4f);
        // A shaft corner is 0.1 from the axis in x and z; turned by 45 degrees it lands on the z
        // axis at 0.1 times the root of 2, about 0.1414.
        Assert.Contains(root.Positions, p => MathF.Abs(p.X - 1) < 1e-4f && MathF.Abs(MathF.Abs(p.Z) - 0.1414f) < 1e-3f);

        // Faces stay outward under a mirroring scale: every triangle's winding agrees with its normal.
        foreach (var sub in root.SubMeshes)
            for (int t = 0; t < sub.Indices.Length; t += 3)
            {
                Vector3 a = root.Positions[sub.Indices[t]],
                    b = root.Positions[sub.Indices[t + 1]],
                    c = root.Positions[sub.Indices[t + 2]];
                // A negative scale reverses the winding of a triangle. Unless the compiler turns
                // it back, this cross product points against the stored normal and the dot product
                // comes out near -1.
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                Assert.True(Vector3.Dot(n, root.Normals[sub.Indices[t]]) > 0.999f);
            }
    }

    const string ShaderLibrary_Lit = Engine.Rendering.ShaderLibrary.Lit;
    const string ShaderLibrary_Unlit = Engine.Rendering.ShaderLibrary.Unlit;

    [Fact]
    public void A_figure_takes_its_rig_bones_and_binds_parts_and_rig_pieces_to_them()
    {
        using var folder = new ModelFolder();
        folder.Write(
            "rig.yaml",
            """
            bones:
              - hips:
                  at: [0, 1, 0]
                  children:
                    - chest: { at: [0, 0.5, 0], children: [ hand_r: { at: [0.4, 0, 0], link: true } ] }
            """
        );
        // A piece on the same rig as the figure that uses it: its parts go to the bones they name,
        // not to the node that includes the piece.
        folder.Write(
            "body.yaml",
            """
            rig: rig
            color: clay
            nodes:
              - torso: { bone: chest, box: [0.5, 0.5, 0.3] }
              - legs: { bone: hips, box: [0.4, 1, 0.3], origin: top }
            """
        );
        folder.Write(
            "hero.yaml",
            """
            rig: rig
            collider: { box: [1, 2, 1] }
            nodes:
              - body: { piece: body, colors: { clay: sage } }
              - gun: { bone: hand_r, box: [0.05, 0.1, 0.3], color: ink }
              - muzzle: { bone: hand_r, link: true, at: [0, 0, 0.3] }
            """
        );
        var hero = folder.Model("hero");
        // The root's path is empty and the bones follow, parents before children. Body and gun
        // leave no node, since their shapes are merged into bones; the muzzle stays because it is
        // a link.
        Assert.Equal(
            ["", "hips", "hips/chest", "hips/chest/hand_r", "hips/chest/hand_r/muzzle"],
            Enumerable.Range(0, hero.Nodes.Count).Select(hero.PathOf)
        );
        Assert.Equal(
            [
                ModelNodeFlags.None,
                ModelNodeFlags.Bone,
                ModelNodeFlags.Bone,
                ModelNodeFlags.Bone | ModelNodeFlags.Link,
                ModelNodeFlags.Link,
            ],
            hero.Nodes.Select(n => n.Flags)
        );
        // The collider box stands on its base like a shape, so a height of 2 puts its centre at y
        // = 1.
        Assert.Equal(
            new ModelCollider(ModelColliderKind.Box, new Vector3(0, 1, 0), new Vector3(1, 2, 1)),
            hero.Nodes[0].Collider
        );
        var sage = new Color32(0x8f, 0xae, 0x7a);
        // The legs hang from the hips in the hips' space; the torso rides the chest; the gun the hand.
        var legs = hero.Meshes[hero.Nodes[1].Mesh];
        // The hero replaces clay by sage on the piece, and this must reach parts that were bound
        // to bones.
        Assert.All(legs.Colors, c => Assert.Equal(sage, c));
        // The legs are 1 high with their origin at the top, so in the hips' space they run from -1
        // to 0. With the hips at y = 1 the feet reach the ground.
        Assert.Equal((-1f, 0f), (legs.Positions.Min(p => p.Y), legs.Positions.Max(p => p.Y)));
        Assert.Equal(12, hero.Meshes[hero.Nodes[2].Mesh].TriangleCount);
        Assert.Equal(12, hero.Meshes[hero.Nodes[3].Mesh].TriangleCount);
        // An index of -1 means no mesh: each shape went to a bone and nothing is left for the
        // root.
        Assert.Equal(-1, hero.Nodes[0].Mesh);
    }

    [Fact]
    public void Collider_bounds_is_the_box_around_everything_below_in_the_node_space_hit_only_on_its_shape()
    {
        using var folder = new ModelFolder();
        // The chimney is kept as a node of its own, with an offset, so the bounds have to include
        // a child's mesh moved into the root's space.
        folder.Write(
            "hut.yaml",
            """
            collider: bounds
            color: clay
            nodes:
              - walls: { box: [2, 1, 2] }
              - chimney: { keep: true, at: [0.5, 1, 0], children: [ stack: { box: [0.2, 1, 0.2] } ] }
            """
        );
        var hut = folder.Model("hut");
        // The walls cover y from 0 to 1 and the stack, raised by 1, from 1 to 2, while its x from
        // 0.4 to 0.6 lies within the walls' -1 to 1. Together that is a 2 by 2 by 2 box around (0,
        // 1, 0). Bounds in the source compiles to the kind Shape.
        Assert.Equal(ModelColliderKind.Shape, hut.Nodes[0].Collider.Kind);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), hut.Nodes[0].Collider.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), hut.Nodes[0].Collider.Size) < 1e-4f);
    }

    public static TheoryData<string, string, string> Faults =>
        new()
        {
            { "a.yaml", "nodes:\n  - x: { piece: nothing }", "a.yaml:2: unknown piece nothing" },
            { "a.yaml", "nodes:\n  - x: { box: [1, 1, 1], color: mauve }", "a.yaml:2: unknown colour mauve" },
            { "a.yaml", "nodes:\n  - x: { box: [1, 1, 1] }", "a.yaml:2: x has a shape and no color" },
            { "a.yaml", "nodes:\n  - x: { cube: [1, 1, 1], color: clay }", "a.yaml:2: unknown node key cube" },
            {
                "a.yaml",
                "nodes:\n  - x: { box: [1, 0, 1], color: clay }",
                "a.yaml:2: box: [width, height, depth], all above 0"
            },
            {
                "a.yaml",
                "nodes:\n  - x: { box: [1, 1, 1], sides: 5, color: clay }",
                "a.yaml:2: sides belongs to a cylinder or cone"
            },
            { "a.yaml", "nodes:\n  - x: {}\n  - x: {}", "a.yaml:3: duplicate node name x (first on line 2)" },
            {
                "a.yaml",
                "nodes:\n  - x: { link: true }\n  - y:\n      children:\n        - x: { keep: true }",
                "a.yaml:5: duplicate node name x"
            },
            { "a.yaml", "nodes:\n  - x: { shader: Fancy/Shiny }", "a.yaml:2: shader: one of" },
            { "a.yaml", "layer: Roofs", "a.yaml:1: layer: one of" },
            { "a.yaml", "rig: nobody", "a.yaml:1: unknown rig nobody" },
            { "a.yaml", "rig: b", "a.yaml:1: b is no rig" },
            { "a.yaml", "nodes:\n  - x: { bone: hips }", "a.yaml:2: bone: only a figure" },
            { "a.yaml", "nodes:\n  - x: { piece: b }", "pieces include each other: a > b > a" },
            {
                "a.yaml",
                "nodes:\n  - x: { box: [1, 1, 1], color: clay, colors: { ink: sage } }",
                "a.yaml:2: nothing below here is painted ink"
            },
            {
                "a.yaml",
                "nodes:\n  - x: { box: [1, 1, 1], color: clay, colors: { clay: mauve } }",
                "a.yaml:2: unknown colour mauve"
            },
            { "a.yaml", "collider: bounds", "a.yaml:1: collider: bounds, but nothing here or below has a shape" },
            { "a.yaml", "nodes:\n  - x: [1, 2]", "a.yaml:2: a node body is a map" },
            { "a.yaml", "nodes:\n  - x: { box: [1, 1, 1], color: clay\n", "a.yaml:" },
        };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_fail_with_file_and_line(string file, string text, string expected)
    {
        using var folder = new ModelFolder();
        folder.Write(file, text);
        // Stands by for the rows that name b: as a rig it is refused because it is an ordinary
        // model, and as a piece it closes the circle, since it includes a.
        folder.Write("b.yaml", "nodes:\n  - back: { piece: a }\n");
        // The bone hips exists here, but the row that binds to it names no rig, and that is what
        // must be reported.
        folder.Write("rig.yaml", "bones:\n  - hips: { at: [0, 1, 0] }\n");
        var errors = folder.Load().Errors.Select(e => e.ToString()).ToList();
        // Searches all errors instead of expecting one, because b includes the faulty model and
        // may have something to report too.
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Rig_faults_name_the_bone_and_the_figure_line()
    {
        using var folder = new ModelFolder();
        // The rig has the bones hips and chest, so neck is unknown and a node named chest clashes
        // with a bone.
        folder.Write("rig.yaml", "bones:\n  - hips: { at: [0, 1, 0], children: [ chest: {} ] }\n");
        folder.Write(
            "fig.yaml",
            "rig: rig\nnodes:\n  - a: { bone: neck, box: [1, 1, 1], color: clay }\n  - chest: {}\n"
        );
        folder.Write("piece.yaml", "rig: rig\nnodes:\n  - b: { bone: hips, box: [1, 1, 1], color: clay }\n");
        // This model names no rig itself but includes a piece bound to one, which is the third
        // fault.
        folder.Write("other.yaml", "nodes:\n  - c: { piece: piece }\n");
        var errors = folder.Load().Errors.Select(e => e.ToString()).ToList();
        // Exactly three: piece.yaml is correct on its own and must add no error. On failure the
        // message lists what was found.
        Assert.True(errors.Count == 3, string.Join("\n", errors));
        Assert.Contains(errors, e => e.EndsWith("fig.yaml:3: the rig rig has no bone neck", StringComparison.Ordinal));
        Assert.Contains(
            errors,
            e => e.EndsWith("fig.yaml:4: chest is also a bone of the rig rig", StringComparison.Ordinal)
        );
        Assert.Contains(
            errors,
            e => e.Contains("other.yaml:2: piece is made for the rig rig", StringComparison.Ordinal)
        );
        Assert.Equal(3, errors.Count);
    }

    [Fact]
    public void Compiled_models_are_packed_and_read_back_as_the_compiler_made_them()
    {
        using var folder = new ModelFolder();
        folder.Write(
            "pot.yaml",
            "nodes:\n  - pot: { cylinder: [0.3, 0.4, 0.4], sides: 7, color: clay }\n  - rim: { link: true, at: [0, 0.4, 0] }\n"
        );
        var project = folder.Load();
        Assert.Empty(project.Errors);
        // The asset path keeps the capital of Demo, while package and catalogue use lower case;
        // the package holds the feature's name.
        var packed = project.Generated.Single(g => g.AssetPath == "Assets/Res/Models/Demo/pot.model");
        Assert.Equal("assets/res/models/demo.assetbundle", packed.Package);
        Assert.True(project.Catalogue.TryFind("assets/res/models/demo/pot.model", out _));
        var back = ModelAsset.FromBytes(packed.Data);
        var compiled = project.Models.Single().Asset;
        Assert.Equal(compiled.TriangleCount, back.TriangleCount);
        // A cylinder with 7 sides: 14 triangles around it and 5 on each cap make 24, the same as 4
        // * 7 - 4.
        Assert.Equal(4 * 7 - 4, back.TriangleCount);
        Assert.Equal(compiled.Meshes[0].Positions, back.Meshes[0].Positions);
        // The pot here is the root, named after the file; the shape's node was merged into it, and
        // only the link remains beside it.
        Assert.Equal(["pot", "rim"], back.Nodes.Select(n => n.Name));
        // Writing what was read must give the same bytes, so reading loses nothing that is stored
        // and writing has one fixed order.
        Assert.Equal(packed.Data, back.ToBytes());
    }

    [Fact]
    public void The_demo_models_compile_with_their_links_and_named_nodes()
    {
        var repository = BuildOptions.FindRepository(AppContext.BaseDirectory)!;
        var project = ContentProject.Load(Path.Combine(repository, "content"), Game.UI.UITemplateFactory.registry);
        Assert.Empty(project.Errors);
        ModelAsset Model(string name) => project.Models.Single(m => m.Source.Name == name).Asset;

        var saloon = Model("saloon");
        Assert.Equal("Building", saloon.Layer);
        var names = Enumerable.Range(0, saloon.Nodes.Count).Select(saloon.PathOf).ToList();
        Assert.Contains("door_l", names);
        Assert.Contains("door_r", names);
        Assert.Contains("sign", names);
        // The window lights start switched off; the last test of this class turns this node on by
        // its name.
        Assert.True(saloon.Nodes.Single(n => n.Name == "window_lights").Is(ModelNodeFlags.Inactive));
        Assert.True(saloon.Nodes.Single(n => n.Name == "door").Is(ModelNodeFlags.Link));
        Assert.Equal(ModelColliderKind.Shape, saloon.Nodes[0].Collider.Kind);

        var colt = Model("hero_colt");
        var links = colt.Nodes.Where(n => n.Is(ModelNodeFlags.Link)).Select(n => n.Name).ToList();
        // Compared in node order, so moving a link in the figure's source can fail this as well as
        // removing one.
        Assert.Equal(["head", "hand_l", "hand_r", "muzzle"], links);
        // Every figure on the rig has the rig's bones at the same paths, so that one set of clips drives them all.
        var rig = Model("figure_rig");
        var bonePaths = Enumerable
            .Range(0, rig.Nodes.Count)
            .Where(i => rig.Nodes[i].Is(ModelNodeFlags.Bone))
            .Select(rig.PathOf);
        // Checks paths and order of the bones alike, for a complete hero, the bare body and a
        // piece of clothing.
        foreach (var figure in new[] { colt, Model("body_base"), Model("coat_duster") })
            Assert.Equal(
                bonePaths,
                Enumerable
                    .Range(0, figure.Nodes.Count)
                    .Where(i => figure.Nodes[i].Is(ModelNodeFlags.Bone))
                    .Select(figure.PathOf)
            );
        Assert.NotEmpty(Model("cactus").Meshes);
        Assert.NotEmpty(Model("rock").Meshes);
    }

    [Fact]
    public void A_preview_draws_the_model_over_a_fair_share_of_the_picture()
    {
        using var folder = new ModelFolder();
        folder.Write("crate.yaml", "nodes:\n  - crate: { bevel: [1, 1, 1], color: clay }\n");
        var crate = folder.Model("crate");
        const int kWidth = 200,
            kHeight = 150;
        var pixels = ModelPreview.Render(crate, kWidth, kHeight);
        Assert.Equal(kWidth * kHeight * 4, pixels.Length);
        int model = 0;
        // Four bytes a pixel, with red first and blue third. Clay is #c86f45, so red leads blue by
        // 200 - 69 = 131 at full colour, which leaves room for shading above the limit of 90.
        for (int i = 0; i < pixels.Length; i += 4)
            // Clay in light or shade: red well above blue, unlike the pale background and the brown shadow.
            if (pixels[i] - pixels[i + 2] > 90 && pixels[i] > 90)
                model++;
        double share = (double)model / (kWidth * kHeight);
        // The lower bound catches an empty or tiny picture, the upper one a crate that fills or
        // overflows the frame.
        Assert.True(share > 0.15 && share < 0.8, $"the crate covers {share:P0} of the picture");
        // The top left corner is background.
        Assert.True(pixels[0] > 220 && pixels[1] > 200, $"background {pixels[0]},{pixels[1]},{pixels[2]}");
    }

    [Fact]
    public void The_saloon_windows_light_up_when_logic_switches_their_node_on()
    {
        var repository = BuildOptions.FindRepository(AppContext.BaseDirectory)!;
        var project = ContentProject.Load(Path.Combine(repository, "content"), Game.UI.UITemplateFactory.registry);
        var saloon = project.Models.Single(m => m.Source.Name == "saloon").Asset;
        // Counts pixels near the glow colour, which is 255, 207, 90 in decimal: inside each of the
        // limits below.
        int Glowing(byte[] rgba)
        {
            int n = 0;
            for (int i = 0; i < rgba.Length; i += 4)
                // window_glow #ffcf5a, drawn unlit, stands out from every sunlit plank and roof.
                if (rgba[i] > 235 && rgba[i + 1] > 190 && rgba[i + 1] < 225 && rgba[i + 2] < 120)
                    n++;
            return n;
        }
        var dark = Glowing(ModelPreview.Render(saloon, 256, 192));
        // The callback switches the node on in the model before it is drawn, as game logic would.
        // The picture is twice as wide and high as the dark one, so it has four times the pixels.
        var litPixels = ModelPreview.Render(saloon, 512, 384, model => model.Find("window_lights")!.SetActive(true));
        // Written before the check, so a failing run still leaves its picture in the renders
        // folder next to the test binaries.
        Picture.WritePng(Path.Combine(AppContext.BaseDirectory, "renders", "saloon-lit.png"), 512, 384, litPixels);
        // Divided by 4 to compare with the count from the smaller picture.
        var lit = Glowing(litPixels) / 4;
        // The dark picture may hold a few matching pixels by chance, so the limits leave a wide
        // gap between 20 and 150 instead of asking for zero.
        Assert.True(dark < 20 && lit > 150, $"glowing pixels: {dark} unlit, {lit} lit");
    }
}
