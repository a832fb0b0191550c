/*
 * Exercises track layouts from the scene to text and back: saving, listing, choosing in the menu
 * and building in a map. A LevelLoader writes its children as records of name, position and
 * rotation, and CreateLevel turns each name into a template from the probe folder, so the
 * constructor registers two templates for the tests to name. A chosen layout travels as text
 * through Preferences, or through a room's property table when playing online, and LayoutPlay
 * builds it around the map's spawn. The tests on disk share the data and shipped folders of the
 * base class.
 */
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes.Levels;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;
using Torqueline.Game.Tests.Profile;
using Torqueline.Game.Tests.Services;

namespace Torqueline.Game.Tests.EventModes;

public sealed class LevelLayoutTests : PlatformTest
{
    public LevelLayoutTests()
    {
        // Only this template carries the start tag, by which a rebuilt layout finds its
        // StartPoint; a layout of cones alone has none.
        Resources.RegisterTemplate("Probes/TestStart", TemplateBuilder.Build("TestStart", go => go.Tag = LevelLoader.StartTag));
        Resources.RegisterTemplate("Probes/TestCone", TemplateBuilder.Build("TestCone", _ => { }));
    }

    /// <summary>
    /// The children stand for placed probes: their order becomes the order of the records, and
    /// their names must match a template if the layout is to be rebuilt.
    /// </summary>
    LevelLoader Loader(params (string name, Vector3 pos, Quaternion rot)[] probes)
    {
        var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
        foreach (var (name, pos, rot) in probes)
        {
            var child = new GameObject(name);
            child.Transform.SetParent(loader.Transform);
            child.Transform.SetPositionAndRotation(pos, rot);
        }
        return loader;
    }

    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// Numbers are written with two decimals and a point, so 1.006 becomes 1.01 and -7.126 becomes
    /// -7.13. A yaw of 90 degrees gives sin 45 = cos 45 = 0.71 for the Y and W parts of the
    /// rotation.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 0f, "Name:(1.00, 2.00, 3.00):(0.00, 0.00, 0.00, 1.00):;")]
    [InlineData(12.5f, 0f, -3.25f, 90f, "Name:(12.50, 0.00, -3.25):(0.00, 0.71, 0.00, 0.71):;")]
    [InlineData(0.004f, 1.006f, -7.126f, 0f, "Name:(0.00, 1.01, -7.13):(0.00, 0.00, 0.00, 1.00):;")]
    public void A_probe_is_written_as_one_record(float x, float y, float z, float yaw, string expected)
    {
        var loader = Loader(("Name", new Vector3(x, y, z), Yaw(yaw)));
        Assert.Equal(expected, loader.CurrentLayout());
    }

    [Fact]
    public void An_empty_loader_saves_a_line_break_and_builds_nothing()
    {
        // A save ends its records with a line break, so without probes that break is the whole
        // file, and reading it back counts zero objects.
        var loader = Loader();
        Assert.True(loader.SaveLevel(Enums.LevelDataType.Custom, "Empty"));
        var text = File.ReadAllText(Path.Combine(data.Path, "Empty.txt"));
        Assert.Equal("\n", text);
        Assert.Equal(0, Loader().CreateLevel(text));
    }

    [Fact]
    public void A_saved_layout_is_listed_chosen_and_rebuilt_at_the_rounded_pose()
    {
        var saved = Loader(("TestStart", new Vector3(10.123f, 0.5f, -4.5f), Yaw(90f)), ("TestCone", new Vector3(1f, 2f, 3f), Quaternion.Identity));
        Assert.True(saved.SaveLevel(Enums.LevelDataType.Custom, "My Track"));
        // With the first loader gone, what follows can come only from the file.
        EngineObject.DestroyImmediate(saved.GameObject);

        var info = Assert.Single(LevelLoader.GetLevelData(Enums.LevelDataType.Custom));
        Assert.Equal("My Track", info.levelName);
        // Choosing for offline play stores the layout's text, not its name, and leaves the online
        // choice empty.
        info.OnClickOffline();
        Assert.Equal(info.levelData, Preferences.GetString(ProfileKeys.OfflineLevel));
        Assert.Equal("", Preferences.GetString(ProfileKeys.OnlineLevel));

        var loader = Loader();
        loader.LoadLevelOffline();
        Assert.Equal(new[] { "TestStart", "TestCone" }, loader.Transform.Children.Select(c => c.Name));
        var start = loader.Transform.GetChild(0);
        Assert.Same(start, loader.StartPoint);
        // The file holds 10.12 for 10.123. The rounded rotation parts, both 0.71, are still equal,
        // so the angle stays 90 degrees.
        Assert.Equal(10.12f, start.Position.X, 3);
        Assert.Equal(-4.5f, start.Position.Z, 3);
        Assert.Equal(90f, start.EulerAngles.Y, 0);
        Assert.Equal(new Vector3(1f, 2f, 3f), loader.Transform.GetChild(1).Position);
        // Saving what was rebuilt gives back the same text.
        Assert.Equal(info.levelData, loader.CurrentLayout() + "\n");
    }

    [Fact]
    public void A_file_saved_twice_unknown_probes_and_broken_records_still_build_the_rest()
    {
        var loader = Loader(("TestCone", new Vector3(1f, 0f, 0f), Quaternion.Identity));
        loader.SaveLevel(Enums.LevelDataType.Custom, "Level_01");
        // A second save under the same name appends instead of replacing, so the file holds the
        // record twice and builds two cones.
        loader.SaveLevel(Enums.LevelDataType.Custom, "Level_01");
        var twice = File.ReadAllText(Path.Combine(data.Path, "Level_01.txt"));
        Assert.Equal(2, Loader().CreateLevel(twice));

        // The first four records are skipped: no such template, two coordinates instead of three,
        // a coordinate that is not a number, and a decimal comma that makes four parts out of
        // three. The last one is built, its all-zero rotation replaced by the identity, so the
        // count is 1.
        const string mixed = "Missing:(1.00, 2.00, 3.00):(0.00, 0.00, 0.00, 1.00):;"
            + "TestCone:(1.00, 2.00):(0.00, 0.00, 0.00, 1.00):;"
            + "TestCone:(NaN, 0.00, 0.00):(0.00, 0.00, 0.00, 1.00):;"
            + "TestCone:(1,5, 2.00, 3.00):(0.00, 0.00, 0.00, 1.00):;"
            + "TestCone:(4.00, 5.00, 6.00):(0.00, 0.00, 0.00, 0.00):;\n";
        var target = Loader();
        Assert.Equal(1, target.CreateLevel(mixed));
        var cone = target.Transform.GetChild(0);
        Assert.Equal(new Vector3(4f, 5f, 6f), cone.Position);
        Assert.Equal(Quaternion.Identity, cone.Rotation);
        Assert.Null(target.StartPoint);
    }

    /// <summary>
    /// A layout name must be a plain file name. Parent steps, separators of either kind, rooted or
    /// drive paths, blank names, a leading dot, a NUL character and a trailing space are refused,
    /// never trimmed or repaired.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("sub/inner")]
    [InlineData("sub\\inner")]
    [InlineData("/rooted")]
    [InlineData("C:drive")]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(".hidden")]
    [InlineData("nul\0byte")]
    [InlineData("trailing ")]
    public void A_hostile_layout_name_saves_nothing_anywhere(string name)
    {
        // The data folder inside a private one, so an escape beside it shows (the shared temporary folder changes under other tests).
        using var outer = new ScratchFolder();
        var folder = Path.Combine(outer.Path, "data");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        // The root must point at the inner folder before SaveLevel runs, since the save goes
        // there.
        PlatformFolder.Root = folder;
        var loader = Loader(("TestCone", Vector3.Zero, Quaternion.Identity));

        Assert.False(loader.SaveLevel(Enums.LevelDataType.Custom, name));
        // PathFor returns null for a refused name, and SaveLevel then returns false without
        // touching the disk. The folder is searched with its subfolders, then its surroundings, so
        // a file written in either place would fail the test.
        Assert.Null(LevelFiles.PathFor(folder, name));
        Assert.Empty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
        Assert.Equal([folder], Directory.GetFileSystemEntries(outer.Path));
    }

    [Fact]
    public void Listing_reads_only_text_files_directly_in_the_folder_and_the_shipped_singles()
    {
        // Neither the text file one folder down nor the log file may show up in the custom list.
        Directory.CreateDirectory(Path.Combine(data.Path, "nested"));
        File.WriteAllText(Path.Combine(data.Path, "nested", "Deep.txt"), "x");
        File.WriteAllText(Path.Combine(data.Path, "notes.log"), "x");
        File.WriteAllText(Path.Combine(data.Path, "Mine.txt"), "TestCone:(0.00, 0.00, 0.00):(0.00, 0.00, 0.00, 1.00):;\n");
        Resources.Root = shipped.Path;
        Directory.CreateDirectory(Path.Combine(shipped.Path, "Maps", "Single"));
        // A layout with nothing but a line break is still listed, with its name taken from the
        // file name without the extension.
        File.WriteAllText(Path.Combine(shipped.Path, "Maps", "Single", "Harbour.txt"), "\n");

        Assert.Equal(new[] { "Mine" }, LevelLoader.GetLevelData(Enums.LevelDataType.Custom).Select(i => i.levelName));
        var single = Assert.Single(LevelLoader.GetLevelData(Enums.LevelDataType.Single));
        Assert.Equal(("Harbour", "\n"), (single.levelName, single.levelData));
    }

    [Fact]
    public void The_save_request_writes_a_single_layout_on_the_next_frame_once()
    {
        Resources.Root = shipped.Path;
        var loader = Loader(("TestCone", Vector3.One, Quaternion.Identity));
        loader.levelName = "Built In";
        // The flag is a request that the loader takes up and clears during a frame. The second
        // step would append a second record if it were still set, and the text compared below has
        // just one.
        loader.saveLevel = true;
        Host.Step();
        Host.Step();
        Assert.False(loader.saveLevel);
        var file = Path.Combine(shipped.Path, "Maps", "Single", "Built In.txt");
        Assert.Equal("TestCone:(1.00, 1.00, 1.00):(0.00, 0.00, 0.00, 1.00):;\n", File.ReadAllText(file));
    }

    [Fact]
    public void The_menu_list_is_rebuilt_with_one_row_per_layout_and_rows_store_their_text()
    {
        File.WriteAllText(Path.Combine(data.Path, "A.txt"), "a\n");
        File.WriteAllText(Path.Combine(data.Path, "B.txt"), "b\n");
        var list = new GameObject("List").AddComponent<LevelList>(l => l.listItem = TemplateBuilder.Build("Row", r => r.AddComponent<LevelInfo>()));
        var loader = Loader();
        loader.levelList = list;
        loader.CustomMapList();
        // Building the list again must replace the rows, not add to them. The frame is stepped
        // before the children are counted, and none from the first build may be left by then.
        loader.CustomMapList();
        Host.Step();
        Assert.Equal(2, list.levelList.Count);
        Assert.Equal(2, list.Transform.ChildCount);
        var rows = list.levelList.Select(r => r.GetComponent<LevelInfo>()!).ToArray();
        Assert.Equal(new[] { "a\n", "b\n" }, rows.Select(r => r.levelData));
        // Each row stores its own text, so the second row writes B's layout under the online key.
        rows[1].OnClickOnline();
        Assert.Equal("b\n", Preferences.GetString(ProfileKeys.OnlineLevel));
    }

    [Fact]
    public void The_palette_has_one_button_per_probe_template()
    {
        var palette = new GameObject("Palette").AddComponent<ProbeList>(p => p.UIItem = TemplateBuilder.Build("ProbeUi", b => b.AddComponent<ProbeButton>()));
        Host.Step();
        // The expected list is read from the folder instead of being written out, so the check
        // holds whichever templates are registered; the Contains below keeps it from passing on an
        // empty list.
        var expected = Resources.LoadAllTemplates(LevelLoader.ProbeFolder).Select(t => t.template).ToList();
        Assert.Contains(Resources.LoadTemplate("Probes/TestCone"), expected);
        Assert.Equal(expected, palette.GetComponentsInChildren<ProbeButton>().Select(b => b.referanceObj));
    }

    [Fact]
    public void A_layout_chosen_in_the_menu_is_built_once_around_the_map_spawn()
    {
        var spawn = new GameObject("Spawn").Transform;
        spawn.SetPositionAndRotation(new Vector3(100f, 5f, -20f), Yaw(90f));
        new LevelInfo { levelData = "TestStart:(0.00, 0.00, 0.00):(0.00, 0.00, 0.00, 1.00):;TestCone:(0.00, 0.00, 10.00):(0.00, 0.00, 0.00, 1.00):;\n" }.OnClickOffline();

        // Choosing a layout is not enough: BuildAt returns null until Requested is set, and it
        // clears the request as it builds, so the last call of this test returns null again.
        Assert.Null(LayoutPlay.BuildAt(spawn));
        LayoutPlay.Requested = false;
        var loader = LayoutPlay.BuildAt(spawn);
        Assert.NotNull(loader);
        Assert.Null(LayoutPlay.Requested);
        Assert.Equal(spawn.Position, loader!.StartPoint!.Position);
        var cone = loader.Transform.GetChild(1).Position;
        // The layout is turned and moved with the spawn. Ten units ahead along Z become ten along
        // X under a yaw of 90 degrees, giving 100 + 10 = 110 and leaving Z at -20.
        Assert.Equal(110f, cone.X, 3);
        Assert.Equal(-20f, cone.Z, 3);
        Assert.Null(LayoutPlay.BuildAt(spawn));
    }

    [Fact]
    public void In_a_room_the_map_builds_the_rooms_layout_once_all_of_it_is_in_and_refuses_a_damaged_one()
    {
        const string layout = "TestStart:(0.00, 0.00, 0.00):(0.00, 0.00, 0.00, 1.00):;TestCone:(0.00, 0.00, 10.00):(0.00, 0.00, 0.00, 1.00):;\n";
        var table = new Dictionary<string, object?>();
        // Write splits the layout into numbered chunks and adds a digest. Taking chunk 0 out of a
        // copy gives a room whose properties have only partly arrived.
        Assert.True(Torqueline.Game.Online.RoomLayout.Write(layout, table));
        var arrived = new Dictionary<string, object?>(table);
        arrived.Remove(Torqueline.Game.Online.RoomLayout.ChunkPrefix + "0");
        // The room hands over a function, not a text, so each attempt reads the table as it is at
        // that moment.
        LayoutPlay.JoinedRoom(() => Torqueline.Game.Online.RoomLayout.Read(arrived));
        // The player's own offline choice gives way to the room's.
        new LevelInfo { levelData = "TestCone:(5.00, 0.00, 5.00):(0.00, 0.00, 0.00, 1.00):;" }.OnClickOffline();
        LayoutPlay.Requested = false;

        var loader = LayoutPlay.BuildAt(new GameObject("Spawn").Transform)!;
        // The loader exists at once but stays empty while a chunk is missing; later frames try
        // again and build when the chunk is there.
        Host.Steps(3);
        Assert.Equal(0, loader.Transform.ChildCount);
        arrived[Torqueline.Game.Online.RoomLayout.ChunkPrefix + "0"] = table[Torqueline.Game.Online.RoomLayout.ChunkPrefix + "0"];
        Host.Steps(2);
        // The spawn stands at the origin without a turn, so the text comes back unchanged except
        // for the line break that saving adds.
        Assert.Equal(layout.TrimEnd(), loader.CurrentLayout());
        Assert.True(loader.GetComponent<RoomLayoutBuild>()!.Done);

        // Another room whose digest does not match: nothing is built and the player is told.
        arrived[Torqueline.Game.Online.RoomLayout.DigestKey] = "0000000000000000";
        // The chunks are complete this time, so only the digest can cause the refusal, and the
        // message tells the player why the map stays empty.
        var refused = LayoutPlay.BuildAt(new GameObject("Spawn2").Transform)!;
        Host.Steps(2);
        Assert.Equal(0, refused.Transform.ChildCount);
        Assert.Contains(Torqueline.Game.Online.RoomLayout.Damaged, Torqueline.Game.Services.Notifications.ToastPanel.Instance!.VisibleTexts);

        // Leaving the room drops its layout, and BuildAt has nothing left to build.
        LayoutPlay.LeftRoom();
        Assert.Null(LayoutPlay.BuildAt(new GameObject("Spawn3").Transform));
    }
}
