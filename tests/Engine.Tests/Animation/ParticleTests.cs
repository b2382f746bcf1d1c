/*
 * Tests particle systems, their sprite sheets and JSON settings, and the trail and line renderers,
 * by running short simulations whose results can be worked out by hand. A test first makes a
 * TestWorld, then builds a node with the component under test. Time moves in one of two ways:
 * Simulate steps a single system directly, while Frames on the world drives the components as a
 * running scene would. Geometry tests fill a MeshBuffer from a GeometryView and check the
 * vertices.
 */
using System.Numerics;
using System.Text.Json;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Tests.Core;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Engine.Tests.Animation;

/// <summary>
/// The engine keeps static state, such as ParticleSystem.FaceCameraPosition. Classes in the same
/// xUnit collection do not run in parallel, so tests that share that state stay out of each other's
/// way.
/// </summary>
[Collection("World")]
public sealed class ParticleTests
{
    /// <summary>
    /// Needs a TestWorld made beforehand. Settings go in after the component is added, so Restart
    /// follows to begin the run from its start with these settings rather than the ones the
    /// component was created with.
    /// </summary>
    static ParticleSystem Emitter(ParticleSettings settings, string name = "fx")
    {
        var ps = new Node(name).AddComponent<ParticleSystem>();
        ps.Settings = settings;
        ps.Restart();
        return ps;
    }

    /// <summary>
    /// Start values are ranges, so the random seed shows in the particles. AutoRandomSeed is off
    /// because the given seed has to be the one used. Each call makes a new object, so a test may
    /// change its copy freely.
    /// </summary>
    static ParticleSettings Smoke(uint seed) =>
        new()
        {
            Seed = seed,
            AutoRandomSeed = false,
            StartLifetime = new MinMaxFloat(1, 3),
            StartSpeed = new MinMaxFloat(0.5f, 2),
            StartSize = new MinMaxFloat(0.2f, 0.6f),
            StartRotation = new MinMaxFloat(0, 360),
            StartColor = new MinMaxColor(Color.White, Color.Grey),
            Shape = EmitterShape.Sphere,
            GravityModifier = -0.1f,
            RateOverTime = 30,
            SizeOverLifetime = Curve.Linear(0, 1, 1, 2),
            ColorOverLifetime = new Gradient((0, Color.White), (1, Color.Clear)),
        };

    /// <summary>
    /// Steps at a fixed 1/30 s, so 90 steps cover 3 s. ToArray takes a copy that later simulation
    /// cannot change.
    /// </summary>
    static Particle[] Run(ParticleSystem ps, int steps)
    {
        for (int i = 0; i < steps; i++)
            ps.Simulate(1f / 30f);
        return ps.Particles.ToArray();
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        _ = new TestWorld();
        var a = Run(Emitter(Smoke(7)), 90);
        var b = Run(Emitter(Smoke(7)), 90);
        var c = Run(Emitter(Smoke(8)), 90);
        // Without this check two empty arrays would pass as equal.
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a.Select(p => p.Position), c.Select(p => p.Position));
    }

    [Fact]
    public void Simulation_speed_scales_time()
    {
        _ = new TestWorld();
        // Leaves one burst at time 0 as the only source of particles. Lifetimes of 5 to 10 s
        // outlast the 2 s simulated, so all 20 are still there to compare.
        ParticleSettings Puff(float speed)
        {
            var s = Smoke(3);
            s.GravityModifier = 0;
            s.StartLifetime = new MinMaxFloat(5, 10);
            s.RateOverTime = 0;
            s.Bursts = [new ParticleBurst(0, 20)];
            s.SimulationSpeed = speed;
            return s;
        }
        var fast = Emitter(Puff(2));
        var slow = Emitter(Puff(1));
        // Both systems advance by the same scaled step: 0.1 × 2 and 0.2 × 1. Doubling a float is
        // exact, so time and particles can be compared without a tolerance.
        for (int i = 0; i < 10; i++)
        {
            fast.Simulate(0.1f);
            slow.Simulate(0.2f);
        }
        Assert.Equal(20, fast.ParticleCount);
        Assert.Equal(slow.Time, fast.Time);
        Assert.Equal(slow.Particles.ToArray(), fast.Particles.ToArray());
    }

    [Fact]
    public void The_particle_limit_holds_for_rate_bursts_and_emit()
    {
        _ = new TestWorld();
        var ps = Emitter(
            new ParticleSettings
            {
                MaxParticles = 10,
                RateOverTime = 1000,
                Bursts = [new ParticleBurst(0, 50)],
            }
        );
        // Half a second at 1000 a second asks for about 500 particles and the burst for 50 more,
        // yet only 10 may live.
        ps.Simulate(0.5f);
        Assert.Equal(10, ps.ParticleCount);
        // Emitting by hand at a full system adds nothing and does not throw.
        ps.Emit(5);
        Assert.Equal(10, ps.ParticleCount);
        ps.Settings.MaxParticles = 4; // the limit may change at run time
        // A step this short ends no lifetimes by itself, so the drop from 10 to 4 comes from the
        // lowered limit.
        ps.Simulate(0.01f);
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void A_cycle_emits_by_rate_and_bursts_then_lives_out()
    {
        _ = new TestWorld();
        var ps = Emitter(
            new ParticleSettings
            {
                Duration = 1,
                Looping = false,
                StartDelay = 0.5f,
                StartLifetime = 2,
                RateOverTime = 10,
                Bursts = [new ParticleBurst(0, 5, Cycles: 2, Interval: 0.5f)],
            }
        );
        // Delay 0.5 + duration 1 + lifetime 2: the time until the last possible particle is gone.
        Assert.Equal(3.5f, ps.TotalDuration);
        ps.Simulate(0.5f); // the delay
        Assert.Equal(0, ps.ParticleCount);
        for (int i = 0; i < 10; i++)
            ps.Simulate(0.1f);
        // One second at 10 a second gives 10, and the burst fires 5 at 0 s and 5 at 0.5 s.
        // Emission is then over, but the system counts as playing while particles live.
        Assert.Equal(10 + 5 + 5, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying && ps.IsAlive);
        // The cycle is now at 2.5 s. Particles born before 0.5 s have used up their 2 s, later
        // ones have not; the range leaves room for births close to the border.
        ps.Simulate(1.5f);
        Assert.InRange(ps.ParticleCount, 1, 19); // the first-born are gone
        // At 3.1 s even a particle born at the very end of the cycle, at 1 s, is dead. The system
        // then stops without a call to Stop.
        ps.Simulate(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_looping_cycle_repeats_its_bursts()
    {
        _ = new TestWorld();
        var ps = Emitter(
            new ParticleSettings
            {
                Duration = 1,
                StartLifetime = 100,
                RateOverTime = 0,
                Bursts = [new ParticleBurst(0, 3)],
            }
        );
        // Looping is not set here, so this also pins that settings loop by default and that a
        // looping system has no finite length.
        Assert.True(float.IsPositiveInfinity(ps.TotalDuration));
        // The run ends at 2.5 s, well clear of a cycle border, so rounding in the summed steps
        // cannot change the number of bursts. A lifetime of 100 s keeps all 3 × 3 particles alive.
        for (int i = 0; i < 25; i++)
            ps.Simulate(0.1f); // bursts at 0, 1 and 2 s
        Assert.Equal(9, ps.ParticleCount);
    }

    [Theory]
    [InlineData(1000, 20)]
    [InlineData(12, 12)]
    public void More_particles_than_the_emitter_usually_has_alive_are_born_up_to_its_most(int most, int alive)
    {
        // These settings emit nothing by themselves; what is emitted by hand still finds room.
        _ = new TestWorld();
        var ps = Emitter(
            new ParticleSettings
            {
                StartLifetime = 100,
                RateOverTime = 0,
                MaxParticles = most,
            }
        );
        // Rate times lifetime is 0 × 100 = 0, so no steady count hints at the room needed. Twenty
        // fit under a limit of 1000; with a limit of 12 the last eight are not born.
        ps.Emit(20);
        Assert.Equal(alive, ps.ParticleCount);
        // A step must neither lose the particles emitted by hand nor add any.
        ps.Simulate(0.1f);
        Assert.Equal(alive, ps.ParticleCount);
    }

    [Fact]
    public void Stop_emit_clear_and_restart()
    {
        var w = new TestWorld();
        var ps = Emitter(new ParticleSettings { StartLifetime = 10, RateOverTime = 10 });
        // The world's frames drive the system here, without calls to Simulate: 1 s at 10 a second
        // gives 10.
        w.Frames(10, 0.1f);
        Assert.Equal(10, ps.ParticleCount);
        ps.Stop();
        w.Frames(10, 0.1f);
        Assert.Equal(10, ps.ParticleCount); // stopped emitting, the particles live on
        // Emit works on a stopped system too; stopping only ends the emission by rate and bursts.
        ps.Emit(3);
        Assert.Equal(13, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        // Restart makes a stopped system emit again, and the count starts from nothing: 0.5 s at
        // 10 a second gives 5.
        ps.Restart();
        w.Frames(5, 0.1f);
        Assert.Equal(5, ps.ParticleCount);
        // Switching the node off drops the particles at once, before another frame runs.
        ps.Node.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Plays_on_activation_with_the_settings_it_was_given()
    {
        var w = new TestWorld();
        var node = new Node("fx");
        var ps = node.AddComponent<ParticleSystem>();
        // No Play or Restart follows, so the system has to start by itself and still honour a
        // delay that was assigned after AddComponent.
        ps.Settings = new ParticleSettings { StartDelay = 0.5f, RateOverTime = 10 }; // assigned after adding
        w.Frames(5, 0.1f);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount); // still in its delay
        w.Frames(5, 0.1f);
        Assert.InRange(ps.ParticleCount, 4, 5); // 0.5 s at 10 a second; float steps may hold the fifth back
        node.SetActive(false);
        // Switching the node back on plays from the beginning: the system is playing but has no
        // particles yet.
        node.SetActive(true);
        Assert.Equal((true, 0), (ps.IsPlaying, ps.ParticleCount));

        var quiet = new Node("quiet").AddComponent<ParticleSystem>();
        // With PlayOnAwake off, frames alone must not start the system.
        quiet.Settings = new ParticleSettings { PlayOnAwake = false };
        w.Frames(3, 0.1f);
        Assert.True(quiet.IsStopped);
    }

    /// <summary>
    /// A 4 × 2 sheet has tiles of 0.25 × 0.5, and y counts upwards, so the top row starts at y =
    /// 0.5. In a single row, age 0.6 × 4 tiles = 2.4 picks column 2, at x = 0.5. Over the whole
    /// sheet, age 0.65 × 8 tiles = 5.2 picks frame 5.
    /// </summary>
    [Theory]
    // tiles across, down, mode, row, age (0..1) -> x0, y0, width, height
    [InlineData(4, 2, TextureSheetMode.SingleRow, 0, 0.1f, 0f, 0.5f, 0.25f, 0.5f)] // row 0 is the top row, inside
    [InlineData(4, 2, TextureSheetMode.SingleRow, 0, 0.6f, 0.5f, 0.5f, 0.25f, 0.5f)]
    [InlineData(4, 2, TextureSheetMode.SingleRow, 1, 0.3f, 0.25f, 0f, 0.25f, 0.5f)]
    [InlineData(4, 2, TextureSheetMode.WholeSheet, 0, 0.65f, 0.25f, 0f, 0.25f, 0.5f)] // frame 5: column 1, row 1
    [InlineData(1, 1, TextureSheetMode.WholeSheet, 0, 0.9f, 0f, 0f, 1f, 1f)]
    public void Texture_sheet_frames_sample_inside_the_texture(
        int tilesX,
        int tilesY,
        TextureSheetMode mode,
        int row,
        float age,
        float x,
        float y,
        float w,
        float h
    )
    {
        var sheet = new TextureSheet
        {
            TilesX = tilesX,
            TilesY = tilesY,
            Mode = mode,
            Row = row,
        };
        // A particle's age comes from its two lifetimes: with 2 s in all, an age of 0.6 leaves 0.8
        // s.
        var p = new Particle { StartLifetime = 2, RemainingLifetime = 2 * (1 - age) };
        var uv = ParticleSheet.UvRect(sheet, p);
        Assert.Equal(new RectF(x, y, w, h), uv);
        Assert.InRange(uv.Y, 0f, 1f);
        Assert.InRange(uv.YMax, 0f, 1f);
    }

    [Fact]
    public void Billboards_face_the_camera()
    {
        _ = new TestWorld();
        // The box spreads the particles in depth, so each quad must be flat at its own z instead
        // of a shared one.
        var ps = Emitter(
            new ParticleSettings
            {
                Shape = EmitterShape.Box,
                BoxSize = new Vector3(4, 4, 4),
                StartSize = 2,
                RateOverTime = 0,
            }
        );
        ps.Emit(2);
        var buffer = new MeshBuffer();
        // The vectors are the camera's position, right, up and forward: it stands 10 units back
        // and looks along +z.
        var view = new GeometryView(new Vector3(0, 0, -10), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        ps.BuildGeometry(buffer, view);
        // A quad takes 4 vertices and 6 indices, so two particles give 8 and 12.
        Assert.Equal((8, 12), (buffer.VertexCount, buffer.IndexCount));
        var v = buffer.Positions;
        for (int q = 0; q < 2; q++)
        {
            // Vertices 0 and 2 of a quad are opposite corners, lower left and upper right, so
            // their difference holds both the width and the height.
            Assert.Equal(v[q * 4].Z, v[q * 4 + 2].Z, 5); // flat towards the camera
            Assert.Equal(2f, v[q * 4 + 2].X - v[q * 4].X, 4);
            Assert.Equal(2f, v[q * 4 + 2].Y - v[q * 4].Y, 4);
        }
    }

    [Fact]
    public void Billboards_set_to_face_the_camera_position_turn_to_it_each_on_its_own_line_of_sight()
    {
        _ = new TestWorld();
        var ps = Emitter(new ParticleSettings { StartSize = 2, RateOverTime = 0 });
        ps.Emit(1);
        // The quad sits to the camera's right and ahead: parallel to the camera's plane it would face straight down z.
        ps.Node.Position = new Vector3(10, 0, 0);
        var view = new GeometryView(new Vector3(0, 0, -10), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        // The same particle is built twice, once in each mode, so that the two results differ only
        // by the switch.
        var plane = new MeshBuffer();
        var facing = new MeshBuffer();
        try
        {
            ps.BuildGeometry(plane, view);
            // The switch is static and acts on other systems too, so the finally block turns it
            // off even when building throws.
            ParticleSystem.FaceCameraPosition = true;
            ps.BuildGeometry(facing, view);
        }
        finally
        {
            ParticleSystem.FaceCameraPosition = false;
        }
        var p = plane.Positions;
        Assert.Equal(p[0].Z, p[2].Z, 5);
        var f = facing.Positions;
        // The middle of two opposite corners is the centre of the quad, wherever the particle was
        // born.
        var centre = (f[0] + f[2]) / 2;
        var sight = Vector3.Normalize(centre - view.Position);
        // Two edges that meet in corner 0 span the quad. The sign of their cross product depends
        // on the winding, hence the absolute value below.
        var normal = Vector3.Normalize(Vector3.Cross(f[1] - f[0], f[3] - f[0]));
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(normal, sight)), 4); // square to the line of sight
        Assert.Equal(2f, Vector3.Distance(f[0], f[1]), 4); // the same size
        // Corners 0 and 3 end the bottom edge; equal heights mean the quad turned about the
        // vertical without rolling.
        Assert.Equal(f[0].Y, f[3].Y, 4); // and still upright
    }

    [Fact]
    public void Settings_read_from_json()
    {
        // Mixes the accepted forms: a range as a pair, a colour as hex text or as an array of
        // numbers, and curves and gradients as lists of time and value.
        var s = ParticleSettings.FromJson(
            """
            {
              "duration": 2, "looping": false, "startLifetime": [1, 2], "startColor": ["#FF000080", [0, 0, 1, 1]],
              "shape": "sphere", "radius": 0.5, "boxSize": [1, 2, 3], "maxParticles": 20,
              "bursts": [{ "time": 0.1, "count": 4 }],
              "sizeOverLifetime": [[0, 1], [1, 0]],
              "colorOverLifetime": [[0, "#FFFFFF"], [1, "#FFFFFF00"]],
              "textureSheet": { "tilesX": 4, "tilesY": 2, "mode": "singleRow", "row": 1 }
            }
            """
        );
        Assert.Equal((2f, false, 20), (s.Duration, s.Looping, s.MaxParticles));
        Assert.Equal(new MinMaxFloat(1, 2), s.StartLifetime);
        Assert.Equal(new Color(0, 0, 1, 1), s.StartColor.Max);
        Assert.Equal(EmitterShape.Sphere, s.Shape);
        Assert.Equal(new Vector3(1, 2, 3), s.BoxSize);
        Assert.Equal(4, Assert.Single(s.Bursts).Count);
        Assert.Equal(0.5f, s.SizeOverLifetime!.Evaluate(0.5f), 4);
        Assert.Equal(TextureSheetMode.SingleRow, s.TextureSheet!.Mode);
        // No delay is given, so this is duration 2 plus the longest lifetime, 2.
        Assert.Equal(4f, s.TotalDuration);
        // An unknown key is an error, so a misspelt setting does not go unnoticed.
        Assert.Throws<JsonException>(() => ParticleSettings.FromJson("""{ "lifetime": 3 }"""));
        // What ToJson writes must be readable again, here with a colour range given in two
        // notations.
        var again = ParticleSettings.FromJson(s.ToJson());
        Assert.Equal(s.StartColor, again.StartColor);
    }

    [Fact]
    public void A_trail_keeps_recent_points_and_clears()
    {
        var w = new TestWorld();
        var node = new Node("rod");
        var trail = node.AddComponent<TrailRenderer>();
        // The value lies between two multiples of the 0.1 s frame, so rounding cannot decide
        // whether a point is still kept. The minimum distance is below the 0.1 moved each frame,
        // so each move leaves a point.
        trail.Time = 0.55f;
        trail.MinVertexDistance = 0.05f;
        for (int i = 0; i < 10; i++)
        {
            node.Position = new Vector3(i * 0.1f, 0, 0);
            w.Frame(0.1f);
        }
        Assert.Equal(6, trail.PointCount); // points of the last 0.55 s, 0.1 s apart
        // Index 0 is the newest point, where the node was last put.
        Assert.Equal(0.9f, trail.GetPoint(0).X, 4);
        w.Frame(0.1f); // did not move: no new point
        // The oldest point is now 0.6 s old and drops out, leaving five.
        Assert.Equal(5, trail.PointCount);
        var buffer = new MeshBuffer();
        trail.BuildGeometry(
            buffer,
            new GeometryView(new Vector3(0, 10, 0), Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY)
        );
        // Each of the 5 points gives two vertices, and each of the 4 stretches between them two
        // triangles: 4 × 6 = 24 indices.
        Assert.Equal((10, 24), (buffer.VertexCount, buffer.IndexCount));
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_line_has_width_and_colour_over_its_length()
    {
        _ = new TestWorld();
        var line = new Node("line") { LocalPosition = new Vector3(0, 0, 5) }.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        // The points are relative to the node, whose z of 5 has to appear in the built vertices.
        line.SetPositions([Vector3.Zero, new Vector3(1, 0, 0), new Vector3(3, 0, 0)]);
        line.Width = Curve.Linear(0, 1, 1, 3);
        line.Colour = new Gradient((0, Color.White), (1, Color.Black));
        var buffer = new MeshBuffer();
        line.BuildGeometry(
            buffer,
            new GeometryView(new Vector3(0, 0, -10), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ)
        );
        var v = buffer.Positions;
        // Three points with a vertex on either side. Vertices 0 and 1 belong to the first point, 4
        // and 5 to the last, so their distances are the widths there.
        Assert.Equal(6, v.Length);
        Assert.Equal(5f, v[0].Z, 4); // local space moved into the world
        Assert.Equal(1f, Vector3.Distance(v[0], v[1]), 4); // width 1 at the start
        Assert.Equal(3f, Vector3.Distance(v[4], v[5]), 4); // width 3 at the end
        Assert.Equal(new Color32(0, 0, 0, 255), buffer.Colors[5]);
        line.Clear();
        buffer.Clear();
        // With no points left nothing is built, so an empty view will do.
        line.BuildGeometry(buffer, default);
        Assert.Equal(0, buffer.VertexCount);
    }
}
