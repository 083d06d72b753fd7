/*
 * Checks which material a mesh renderer hands out and draws with. Reading Material or Materials
 * replaces the shared materials in its slots with copies of its own, so a change of colour stays
 * with that renderer. SharedMaterial and SharedMaterials read the slots without copying, and
 * assigning them discards the copies.
 */
using TapRally.Engine.Rendering;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Reading_a_renderers_materials_gives_it_own_copies_and_leaves_the_shared_ones_alone()
    {
        var world = TestWorld.Create();
        var red = new Material("bodyRed", Color.Red);
        var glass = new Material("glass", Color.Blue);
        var renderer = world.CreateObject("car").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [red, glass];

        Assert.Same(red, renderer.SharedMaterial);
        var own = renderer.Materials;
        // Colours the copy; the original red must stay as it is, since other renderers may use it.
        own[0].Color = Color.Green;

        Assert.Equal(["bodyRed (Instance)", "glass (Instance)"], own.Select(m => m.Name));
        Assert.Equal(Color.Red, red.Color);
        Assert.Equal("bodyRed", red.Name);
        Assert.Equal(Color.Blue, own[1].Color);

        // The copies are made once: later reads return them, and the slots now hold them.
        Assert.Same(own[0], renderer.Material);
        Assert.Equal(own, renderer.Materials);
        Assert.Equal(own, renderer.SharedMaterials);
        Assert.Equal("bodyRed (Instance)", renderer.Material.Name);
    }

    [Fact]
    public void Two_renderers_sharing_a_material_each_get_their_own_copy()
    {
        var world = TestWorld.Create();
        var shared = new Material("bodyRed", Color.Red);
        var left = world.CreateObject("left").AddComponent<MeshRenderer>();
        var right = world.CreateObject("right").AddComponent<MeshRenderer>();
        left.SharedMaterial = shared;
        right.SharedMaterial = shared;

        left.Material.Color = Color.Green;

        Assert.NotSame(left.Material, right.Material);
        // The right renderer takes its copy only after the left one has turned green. It still
        // starts red because the left changed a copy, not the shared material.
        Assert.Equal(Color.Red, right.Material.Color);
        Assert.Equal(Color.Red, shared.Color);
    }

    [Fact]
    public void Assigning_shared_materials_again_drops_the_copies_and_a_renderer_without_slots_reports_none()
    {
        var world = TestWorld.Create();
        var dirt = new Material("dirt") { MainTexture = new Texture2D("noise", 2, 2), Unlit = true };
        var renderer = world.CreateObject("ground").AddComponent<MeshRenderer>();
        Assert.Null(renderer.SharedMaterial);
        Assert.Equal(0, renderer.MaterialCount);

        renderer.SharedMaterial = dirt;
        var copy = renderer.Material;
        // The copy has its own colour but refers to the same texture object, so textures are not
        // duplicated for each renderer.
        Assert.Same(dirt.MainTexture, copy.MainTexture);
        Assert.True(copy.Unlit);

        // Assigning the same original again must still put it back in the slot in place of the
        // copy.
        renderer.SharedMaterials = [dirt];
        Assert.Same(dirt, renderer.GetSharedMaterial(0));
        Assert.False(renderer.HasOwnMaterial(0));
    }

    [Fact]
    public void A_mesh_renderer_draws_each_sub_mesh_with_its_slot_or_the_last_one()
    {
        var world = TestWorld.Create();
        var road = world.CreateObject("road");
        var mesh = new Mesh("road");
        mesh.SetTriangles(0, [0, 1, 2]);
        // Setting sub-mesh 2 without ever setting 1 gives a count of 3, with sub-mesh 1 left
        // empty.
        mesh.SetTriangles(2, [0, 2, 1]);
        road.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = road.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material("asphalt"), new Material("dirt")];

        Assert.Same(mesh, renderer.Mesh);
        // With two slots for three sub-meshes, index 2 has no slot of its own and falls back to
        // the last, so the slots are 0, 1, 1.
        Assert.Equal([0, 1, 1], Enumerable.Range(0, mesh.SubMeshCount).Select(renderer.SlotForSubMesh));
    }
}
