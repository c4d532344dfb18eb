/*
 * Checks how tagged objects are sorted into a fixed number of shadow slots, and where the light
 * rotation for those shadows comes from. Most tests create objects, build a table through
 * ShadowFixture, call Register and compare the member names slot by slot, with an empty string for
 * an empty slot. Registration can be repeated: it keeps current members and adds what is missing,
 * while UpdateObjects first clears out slots whose members were switched off or destroyed. Because
 * slots are filled in order, the order in which a test creates objects is part of its expected
 * result.
 */
using Zemba.Engine;
using static Rendering.Tests.PerObjectShadow.ShadowFixture;

namespace Rendering.Tests.PerObjectShadow;

[Collection("Engine")]
public sealed class SlotTableTests
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so every case starts from a
    /// reset engine.
    /// </summary>
    public SlotTableTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Top_level_objects_far_apart_share_a_slot_and_so_do_children_of_one_parent()
    {
        AddCaster("A", new Vector3(-50, 0, 0));
        AddCaster("B", new Vector3(50, 0, 0));
        AddCaster("C", new Vector3(0, 0, 80));
        var parent = new SceneObject("Parent");
        AddCaster("Child1", Vector3.Zero, parent);
        AddCaster("Child2", Vector3.One, parent);
        var table = Table();

        Register(table);

        // Grouping follows the parent, not the distance: A, B and C have no parent and share slot
        // 0 despite lying up to about 100 units apart.
        Assert.Equal(["A,B,C", "Child1,Child2", "", ""], Slots(table));
    }

    // Registered in creation order; B is A's child and C's parent in both.
    [Theory]
    [InlineData("ACB", new[] { "A,B", "C", "", "" })]
    [InlineData("ABC", new[] { "A,B,C", "", "", "" })]
    public void Groups_grow_along_parent_and_child_links_in_registration_order(string order, string[] expected)
    {
        var aParent = new SceneObject("AParent");
        var cParent = new SceneObject("CParent");
        var made = new Dictionary<char, SceneObject>();
        foreach (var name in order)
            made[name] = AddTagged(name.ToString(), name == 'A' ? aParent : cParent);
        // Both links are made before registration, so only the final hierarchy counts, not the
        // parents given at creation.
        made['B'].SetParent(made['A']);
        made['C'].SetParent(made['B']);
        var table = Table();

        // For "ACB", A takes slot 0; C finds neither its parent B nor a sibling there and opens
        // slot 1; B then joins its parent A. The groups are not merged, although B links them. For
        // "ABC", each object finds its parent already in slot 0.
        Register(table);

        Assert.Equal(expected, Slots(table));
    }

    [Fact]
    public void A_free_slot_before_a_slot_with_a_relative_takes_the_new_object()
    {
        var first = AddTagged("First", new SceneObject("P1"));
        var secondParent = new SceneObject("P2");
        AddTagged("Second", secondParent);
        var table = Table();
        Register(table);
        // UpdateObjects is deliberately left out, so First stays in the slot's list while the slot
        // already counts as free.
        first.SetActive(false);

        AddTagged("Sibling", secondParent);
        Register(table);

        // Sibling has a relative in slot 1, yet slot 0 comes first and is free, so it lands there.
        // A search for relatives across all slots before trying free ones would change this
        // result.
        Assert.Equal(["First,Sibling", "Second", "", ""], Slots(table));
    }

    [Fact]
    public void A_full_table_warns_once_per_object_and_again_after_a_slot_frees()
    {
        // Each object has its own parent, so the five need five slots and the default table has
        // four.
        var objects = Enumerable.Range(0, 5).Select(i => AddTagged("O" + i, new SceneObject("P" + i))).ToArray();
        var table = Table();
        using var console = EngineConsole.Capture();

        Register(table);
        Register(table);
        Register(table);

        Assert.Equal(["O0", "O1", "O2", "O3"], Slots(table));
        // Three registrations leave O4 out each time, but it is reported once.
        Assert.Equal(["数量限制超了"], console.Entries.Where(e => e.Kind == LogKind.Warning).Select(e => e.Text));
        // Emptying slot 1 makes room for O4, which fills the table again. When O1 comes back it
        // finds no slot, and that produces the second warning.
        objects[1].SetActive(false);
        table.UpdateObjects();
        Register(table);
        Register(table);
        Assert.Equal(["O0", "O4", "O2", "O3"], Slots(table));
        objects[1].SetActive(true);
        Register(table);
        Assert.Equal(2, console.Entries.Count(e => e.Kind == LogKind.Warning));
    }

    [Fact]
    public void Objects_warned_about_a_full_table_are_let_go_once_destroyed()
    {
        var holder = AddTagged("Holder", new SceneObject("P"));
        var table = Table(slots: 1);
        Register(table);
        // Separate parents keep these objects from joining one another, and the holder occupies
        // the single slot, so all 50 are turned away and remembered.
        var spawned = Enumerable.Range(0, 50).Select(i => AddTagged("S" + i, new SceneObject("Q" + i))).ToArray();
        Register(table);
        Assert.Equal(50, table.WarnedFull.Count);

        foreach (var sceneObject in spawned)
            EngineObject.Destroy(sceneObject);
        table.UpdateObjects();
        Register(table);

        // The table stays full all along: only the destruction can let them go.
        Assert.Same(holder, table.SliceDataList[0].objects.Single());
        Assert.Empty(table.WarnedFull);
    }

    [Fact]
    public void A_member_switched_off_empties_its_slot_and_the_others_register_again()
    {
        var parent = new SceneObject("Parent");
        var a = AddCaster("A", Vector3.Zero, parent);
        AddCaster("B", Vector3.One, parent);
        var loner = AddTagged("Loner", new SceneObject("Other"));
        var table = Table();
        Register(table);
        Assert.Equal(["A,B", "Loner", "", ""], Slots(table));

        // One inactive member clears the entire slot, so B loses its place too, although it is
        // still active, until the next registration.
        a.SetActive(false);
        table.UpdateObjects();
        Register(table);

        // The emptied slot 0 is free again and takes B first.
        Assert.Equal(["B", "Loner", "", ""], Slots(table));
        // The renderer list is rebuilt along with the objects; a leftover entry from A would show
        // up here.
        Assert.Equal(["B"], table.SliceDataList[0].renderers.Select(r => r.Owner.Name));
        Assert.Same(loner, table.SliceDataList[1].objects.Single());
    }

    [Fact]
    public void Only_a_first_material_with_an_enabled_caster_pass_adds_the_renderer()
    {
        var noPass = new Material(Shader.Unlit, "unlit");
        var switchedOff = new Material(Shader.LitCaster, "off");
        switchedOff.SetShaderPassEnabled(ShaderPassNames.ShadowCaster, false);
        AddCaster("Unlit", Vector3.Zero, material: noPass);
        AddCaster("Off", Vector3.Zero, material: switchedOff);
        var none = AddCaster("None", Vector3.Zero);
        // The first entry is null and the second would qualify, which shows that later materials
        // are not considered.
        none.GetComponent<Renderer>()!.SharedMaterials = [null, new Material(Shader.LitCaster)];
        AddCaster("Caster", Vector3.Zero);
        var table = Table();
        using var console = EngineConsole.Capture();

        Register(table);

        var slot = table.SliceDataList[0];
        // Membership does not depend on the material: all four objects join the slot, and only the
        // renderer list is filtered.
        Assert.Equal(["Unlit", "Off", "None", "Caster"], slot.objects.Select(o => o.Name));
        Assert.Equal(["Caster"], slot.renderers.Select(r => r.Owner.Name));
        // The error text is the object's name, not the material's, which is lower case here. A
        // null first material is passed over without an error.
        Assert.Equal(["Unlit", "Off"], console.Entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Text));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(16, 16)]
    [InlineData(40, 16)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void Slot_count_is_fixed_at_construction_within_zero_to_sixteen(int asked, int slots)
    {
        // The requested count is clamped: 40 becomes 16 and -2 becomes 0. Zero is accepted and
        // gives a table without slots.
        var table = Table(asked);

        Assert.Equal(slots, table.SliceDataList.Count);
    }

    [Fact]
    public void Renderer_asset_reads_the_slot_count_also_under_its_older_key()
    {
        // The first entry uses the older key maxObjects and the second maxRenderObjects; both must
        // end up in the same field.
        var json = """
            { "features": [
                { "type": "PerObjectShadowPrepareFeature", "settings": { "perObjectShadowSetting": { "maxObjects": 7, "sliceMaxResolution": "_1024" } } },
                { "type": "PerObjectShadowPrepareFeature", "settings": { "perObjectShadowSetting": { "maxRenderObjects": 2 } } } ] }
            """;

        var features = RendererAsset.FromJson(json).Features.Cast<PerObjectShadowPrepareFeature>().ToList();

        Assert.Equal((7, PerObjectShadowSetting.SliceResolution._1024), (features[0].perObjectShadowSetting.maxRenderObjects, features[0].perObjectShadowSetting.sliceMaxResolution));
        Assert.Equal(2, features[1].perObjectShadowSetting.maxRenderObjects);
        // The JSON gives no name, so the feature takes that of its type.
        Assert.Equal("PerObjectShadowPrepareFeature", features[0].Name);
    }

    [Fact]
    public void Removal_takes_the_object_from_its_slot_and_clear_frees_every_slot()
    {
        var a = AddCaster("A", Vector3.Zero);
        AddCaster("B", Vector3.One);
        var table = Table();
        Register(table);

        // Removing an object the table does not hold must leave the slots as they are.
        table.RemoveObject(new SceneObject("Stranger"));
        table.RemoveObject(a);
        Assert.Equal(["B"], table.SliceDataList[0].renderers.Select(r => r.Owner.Name));
        Assert.Equal(["B", "", "", ""], Slots(table));

        table.Clear();
        Assert.All(table.SliceDataList, s => Assert.False(s.IsValid()));
        // Removal and clearing affect the table, not the tag, so A is picked up again together
        // with B.
        Register(table);
        Assert.Equal(["A,B", "", "", ""], Slots(table));
    }

    /// <summary>
    /// The three angle sets tell the sources apart: (50, -30, 0) comes from the setting itself,
    /// (70, 10, 0) from the manager's override and (10, 20, 0) from the main light. The override
    /// applies to the EulerAngles type only, and a missing main light falls back to the setting's
    /// own angles.
    /// </summary>
    public static TheoryData<PerObjectShadowSetting.LightDirectionType, bool, bool, Vector3> LightCases => new()
    {
        // type, override flag, a light named "MainLight" at (10, 20, 0), the angles the rotation comes from
        { PerObjectShadowSetting.LightDirectionType.EulerAngles, false, true, new Vector3(50, -30, 0) },
        { PerObjectShadowSetting.LightDirectionType.EulerAngles, true, true, new Vector3(70, 10, 0) },
        { PerObjectShadowSetting.LightDirectionType.MainDirectionalLight, true, true, new Vector3(10, 20, 0) },
        { PerObjectShadowSetting.LightDirectionType.MainDirectionalLight, true, false, new Vector3(50, -30, 0) },
    };

    [Theory]
    [MemberData(nameof(LightCases))]
    public void Light_rotation_follows_its_source(PerObjectShadowSetting.LightDirectionType type, bool overridden, bool withMainLight, Vector3 angles)
    {
        PerObjectShadowManager.SetPerObjectShadowLightSetting(new Vector3(70, 10, 0));
        PerObjectShadowManager.OverrideLightSetting = overridden;
        // A decoy at angles no case expects: choosing any light instead of the one named
        // "MainLight" would fail the test.
        new SceneObject("OtherLight").AddComponent<Light>().Owner.Transform.EulerAngles = new Vector3(80, 80, 0);
        if (withMainLight)
            new SceneObject("MainLight").AddComponent<Light>().Owner.Transform.EulerAngles = new Vector3(10, 20, 0);
        var setting = new PerObjectShadowSetting { lightDirectionType = type };

        var rotation = setting.LightRotation;

        // Compares the directions the rotations point in, because a quaternion and its negation
        // describe the same rotation. Roll about that direction is not checked.
        AssertClose(Quaternion.Euler(angles) * Vector3.Forward, rotation * Vector3.Forward);
    }

    [Fact]
    public void A_cached_main_light_switched_off_gives_way_to_the_fallback_angles()
    {
        var light = new SceneObject("MainLight").AddComponent<Light>();
        light.Owner.Transform.EulerAngles = new Vector3(10, 20, 0);
        var setting = new PerObjectShadowSetting { lightDirectionType = PerObjectShadowSetting.LightDirectionType.MainDirectionalLight };
        // This first read matters: it makes the setting find the light while it is active, so the
        // second read tests a light already found.
        AssertClose(Quaternion.Euler(10, 20, 0) * Vector3.Forward, setting.LightRotation * Vector3.Forward);

        light.Owner.SetActive(false);

        AssertClose(Quaternion.Euler(50, -30, 0) * Vector3.Forward, setting.LightRotation * Vector3.Forward);
    }
}
