/*
 * Checks how a CustomMesh gathers quads in its vertex, uv and triangle lists and when it copies
 * them into the engine mesh. The tests add quads, call UpdateMesh and compare the lists with the
 * built mesh, since the two may differ before the material arrives, after a Reset and after a
 * Release. The shared material source can hold a request back and deliver it later, which lets a
 * test choose the moment of arrival.
 */
using System.Numerics;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Shadow;

namespace Dustwell.Game.Tests.Scene.Shadow;

/// <summary>Quad meshes: the lists, the late material, the dirty mark and the release.</summary>
[Collection("App")]
public sealed class CustomMeshTests : IDisposable
{
    const string kMaterial = "Assets/Res/Test/quads.mat";
    readonly ShadowTestWorld _s = new();

    public CustomMeshTests() =>
        _s.Materials.Materials[kMaterial] = new Material(ShaderLibrary.Get(ShaderLibrary.Unlit));

    public void Dispose() => _s.Dispose();

    static QuadData Quad(float x) =>
        new()
        {
            pos = [new(x, 0, 0), new(x + 1, 0, 0), new(x + 1, 0, 1), new(x, 0, 1)],
            uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };

    [Fact]
    public void NQuadsMake4NCornersAnd6NIndicesAndTheKthUsesCorners4KTo4KPlus3()
    {
        var mesh = new CustomMesh("grid");
        for (int k = 0; k < 3; k++)
            mesh.AddQuad(Quad(k));
        Assert.Equal(12, mesh.vertices.Count);
        Assert.Equal(12, mesh.uvs.Count);
        // A quad becomes the triangles 0-1-2 and 2-3-0, shifted by four times its index: k = 2
        // gives 8, 9, 10, 10, 11, 8.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4, 8, 9, 10, 10, 11, 8], mesh.triangles);
        Assert.Equal(new Vector3(2, 0, 0), mesh.vertices[8]);
        Assert.Equal("gridMesh", mesh.mesh!.Name);
        Assert.Equal("grid", mesh.gameObject!.Name);
    }

    [Fact]
    public void QuadsAddedBeforeTheMaterialAppearWhenItArrives()
    {
        _s.Materials.Hold = true;
        var mesh = new CustomMesh("arrow");
        mesh.SetMaterial(kMaterial);
        mesh.AddQuad(Quad(0));
        // With the material held back this call builds nothing, yet the quad must survive it,
        // because Deliver alone fills the mesh afterwards.
        mesh.UpdateMesh();
        Assert.Equal(0, mesh.mesh!.VertexCount);
        _s.Materials.Deliver();
        Assert.Equal(4, mesh.mesh.VertexCount);
        Assert.Same(_s.Materials.Materials[kMaterial], mesh.renderer!.SharedMaterial);
    }

    [Fact]
    public void AResetWithoutNewQuadsLeavesTheBuiltMeshAndAReleasedMeshIsNeverTouched()
    {
        var mesh = new CustomMesh("grid");
        mesh.SetMaterial(kMaterial);
        mesh.AddQuad(Quad(0));
        mesh.UpdateMesh();
        // An equal version after Reset and UpdateMesh shows the mesh was not rewritten, even
        // though the lists are empty by then.
        int version = mesh.mesh!.Version;
        mesh.Reset();
        mesh.UpdateMesh();
        Assert.Equal(version, mesh.mesh.Version);
        Assert.Equal(4, mesh.mesh.VertexCount);
        Assert.Empty(mesh.vertices);

        mesh.Release();
        mesh.AddQuad(Quad(1));
        mesh.AddQuad(Quad(2));
        // The lists still accept quads after the release. Their 8 corners against the mesh's 4
        // would expose a rebuild.
        Assert.Equal(8, mesh.vertices.Count);
        mesh.UpdateMesh();
        Assert.Equal(4, mesh.mesh.VertexCount);
    }

    [Fact]
    public void AMaterialArrivingAfterTheReleaseIsIgnored()
    {
        _s.Materials.Hold = true;
        var mesh = new CustomMesh("grid");
        mesh.SetMaterial(kMaterial);
        mesh.Release();
        _s.Frames(1);
        _s.Materials.Deliver();
        Assert.False(mesh.isLoaded);
    }
}
