/*
 * Runs the first level from a temporary copy of the content folder, edits files in that copy and
 * checks what the live reload makes of the edits. The constructor copies, loads, follows and
 * starts, then settles once, so a test begins with the first check behind it. A test then calls
 * Edit, which writes a file, and Settle, which runs frames until a check is taken in; before that,
 * Live, the active scene and the log still tell of the time before the edit. A rebuild replaces
 * the scene's objects, so the helpers look them up anew at each call.
 */
using System.Numerics;
using Game.BuildingSystem;
using Game.ControlSystem;
using Game.ItemSystem;
using Game.MineableSystem;
using Game.SaveLoadSystem;
using Orebound.Engine;
using Orebound.Engine.Content;
using Orebound.Engine.Content.Live;
using Xunit;

namespace Orebound.Game.Tests.persistence;

/// <summary>
/// The first level played from a copy of the repository's content while its files are edited: a clean edit rebuilds
/// the level with the player's state carried over, a broken one is refused and the level runs on, and while the data
/// differs from the start only the close saves.
/// </summary>
public sealed class LiveReloadTests : IDisposable
{
    private const string Level1 = "scenes/Level1.scene.json";
    /// <summary>
    /// Ends in a comma and a line break because it is put in front of an existing entry; the array
    /// around both stays valid JSON.
    /// </summary>
    private const string NewBlock = "    { \"template\": \"StoneBlock\", \"name\": \"Stone 9,0,9\", \"transform\": { \"position\": [9, 0, 9] } },\n";
    /// <summary>
    /// The unclosed beginning of an entry, used as the point of insertion. It must match the scene
    /// file to the character: Replace returns its text unchanged when it finds nothing, and the
    /// edit would then add no block.
    /// </summary>
    private const string FirstBlock = "    { \"template\": \"StoneBlock\", \"name\": \"Stone -5,0,4\"";

    private readonly TestWorld _t = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh GUID gives every test its own folder
    /// to spoil.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "ob-live-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The level's text as copied. Edits are built from this and not from the file's present text,
    /// so a second edit replaces the first instead of adding to it.
    /// </summary>
    private readonly string _original;

    public LiveReloadTests()
    {
        var repository = ContentLoader.FindFolder(AppContext.BaseDirectory)!;
        foreach (var file in Directory.EnumerateFiles(repository, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(repository, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        _original = File.ReadAllText(PathOf(Level1));
        // The same set of types serves the load and the follow, so an edited file is judged by the
        // types the running level was built with.
        var types = ContentTypes.FromAssemblies(new[] { typeof(SaveManager).Assembly, typeof(World).Assembly });
        ContentLoader.Load(_t.World, _content, types);
        var live = _t.World.Get<LiveReload>();
        live.Follow(_content, types);
        // Zero keeps the pause between looks out of the tests: Settle gives up after 200 frames,
        // which is only about 3.3 s of game time.
        live.LookSeconds = 0;
        live.Watch(true);
        _t.World.App.Start(0, Support.GameStart.HookAssemblies);
        _t.World.RunFrames(5, 1f / 60f);
        // Takes in the check that follows the start, so that the next one a test waits for belongs
        // to its own edit.
        Settle();
    }

    public void Dispose()
    {
        // The world goes first, because it follows files in the folder that is deleted next.
        _t.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    private LiveReload Live => _t.World.Get<LiveReload>();

    private string PathOf(string relative) => Path.Combine(_content, relative);

    /// <summary>
    /// Overwrites the whole file, so the text must be the full content and not a fragment. Passing
    /// _original undoes an earlier edit.
    /// </summary>
    private void Edit(string relative, string text)
    {
        var path = PathOf(relative);
        File.WriteAllText(path, text);
        // A later stamp than the last write's, however coarse the file system's clock.
        File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(1));
    }

    // Frames until the watch has looked twice more and a check it started is taken in.
    private void Settle()
    {
        var checks = 0;
        void Count() => checks++;
        Live.Checked += Count;
        for (var frame = 0; frame < 200 && checks == 0; frame++)
        {
            // Lets background work finish before each frame, so the number of frames needed does
            // not hang on how fast the machine runs a check.
            _t.World.Jobs.WaitForAll(TimeSpan.FromSeconds(30));
            _t.World.RunFrame(1f / 60f);
        }
        Live.Checked -= Count;
        Assert.True(checks > 0, "no check was taken in within 200 frames");
    }

    private List<SceneObject> Objects()
    {
        var objects = new List<SceneObject>();
        _t.World.Scenes.ActiveScene.GetAllObjects(objects);
        // An object waiting to be destroyed can still be listed by the scene; leaving it out keeps
        // Blocks from counting a block that is on its way out.
        return objects.Where(o => !o.IsDestroyed && !o.IsDestroyPending).ToList();
    }

    private int Blocks() => Objects().Count(o => o.GetComponent<MineableEntity>() != null);

    /// <summary>
    /// Takes the first in the scene's own order and throws if there is none. Tests compare the site
    /// before and after a rebuild, which relies on that order staying the same; the GUID assert
    /// would show if it did not.
    /// </summary>
    private StateConstruction FirstSite() => Objects().Select(o => o.GetComponent<StateConstruction>()).First(s => s != null)!;

    private PlayerController Miner() => Objects().Select(o => o.GetComponent<PlayerController>()).First(p => p != null)!;

    /// <summary>
    /// Null means that no save has been written yet, which the tests tell apart from a save with
    /// other content.
    /// </summary>
    private byte[]? SaveFile() => File.Exists(Path.Combine(_t.DataRoot, "save.data")) ? File.ReadAllBytes(Path.Combine(_t.DataRoot, "save.data")) : null;

    [Fact]
    public void A_block_added_in_the_file_appears_and_the_players_state_is_carried_over()
    {
        var scene = _t.World.Scenes.ActiveScene;
        var blocks = Blocks();
        var site = FirstSite();
        site.LoadData("{\"stoneInBuild\":7}");
        var stones = _t.World.Assets.Find("Stones") as PickableStorage;
        stones!.AddResorse(stones.Members[0], 12, null);
        var miner = Miner();
        miner.Transform.Position = new Vector3(3f, 0f, -2f);
        miner.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        Edit(Level1, _original.Replace(FirstBlock, NewBlock + FirstBlock, StringComparison.Ordinal));
        Settle();

        Assert.NotSame(scene, _t.World.Scenes.ActiveScene);
        Assert.Equal(1, Live.Reloads);
        Assert.Empty(Live.Faults);
        Assert.Equal(blocks + 1, Blocks());
        var rebuiltSite = FirstSite();
        Assert.NotSame(site, rebuiltSite);
        Assert.Equal(site.GUID, rebuiltSite.GUID);
        Assert.Equal("{\"stoneInBuild\":7}", rebuiltSite.SaveData());
        // The storage is an asset and not a scene object: the rebuild leaves the same instance in
        // place, and the 12 stones with it.
        Assert.Same(stones, _t.World.Assets.Find("Stones"));
        Assert.Equal(12, stones.Amount);
        var placed = Miner();
        Assert.NotSame(miner, placed);
        Assert.Equal(new Vector3(3f, 0f, -2f), placed.Transform.Position);
        // The dot product of two equal unit quaternions is 1, so this bound allows for rounding in
        // the rotation, while the position above has to match exactly.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), placed.Transform.Rotation) > 0.9999f);
        Assert.True(Live.IsEdited);
    }

    [Fact]
    public void A_broken_edit_is_refused_with_its_file_and_line_and_the_level_runs_on_until_it_is_fixed()
    {
        var scene = _t.World.Scenes.ActiveScene;
        var wall = _original.IndexOf("\"Color\": \"#4a4039\"", StringComparison.Ordinal);
        // Cuts out the first match alone. Replace would spoil every object of that colour, and the
        // single fault expected below would become several.
        var broken = _original[..wall] + "\"Color\": \"#4a40zz\"" + _original[(wall + "\"Color\": \"#4a4039\"".Length)..];
        var line = broken[..broken.IndexOf("#4a40zz", StringComparison.Ordinal)].Count(c => c == '\n') + 1;

        Edit(Level1, broken);
        Settle();

        var fault = Assert.Single(Live.Faults);
        Assert.StartsWith($"{Level1}:{line}: object 'Wall North'", fault.ToString(), StringComparison.Ordinal);
        Assert.Same(scene, _t.World.Scenes.ActiveScene);
        Assert.Equal(0, Live.Reloads);
        Assert.Contains(Journal(), l => l.Contains("runs on as it was", StringComparison.Ordinal));

        Edit(Level1, _original.Replace(FirstBlock, NewBlock + FirstBlock, StringComparison.Ordinal));
        Settle();

        Assert.Empty(Live.Faults);
        Assert.NotSame(scene, _t.World.Scenes.ActiveScene);
        Assert.Equal(1, Live.Reloads);
    }

    [Fact]
    public void A_broken_edit_undone_clears_the_faults_without_a_rebuild()
    {
        var scene = _t.World.Scenes.ActiveScene;
        // Replace spoils every match here, so the test asks for some faults and not for exactly
        // one.
        Edit(Level1, _original.Replace("\"Color\": \"#4a4039\"", "\"Color\": 12", StringComparison.Ordinal));
        Settle();
        Assert.NotEmpty(Live.Faults);

        // The text is again what the level was built from, though the file's stamp is newer. The
        // scene staying the same shows that content decides on a rebuild, not the stamp.
        Edit(Level1, _original);
        Settle();

        Assert.Empty(Live.Faults);
        Assert.Same(scene, _t.World.Scenes.ActiveScene);
        Assert.False(Live.IsEdited);
    }

    [Fact]
    public void While_the_data_differs_from_the_start_only_the_close_writes_the_save()
    {
        var site = FirstSite();
        site.LoadData("{\"stoneInBuild\":3}");
        _t.World.App.Pause();
        _t.World.App.Resume();
        // The reference for the rest of the test: a save with 3 stones in the site, written by the
        // pause while the data was still unedited.
        var saved = SaveFile();
        Assert.NotNull(saved);

        Edit(Level1, _original.Replace(FirstBlock, NewBlock + FirstBlock, StringComparison.Ordinal));
        Settle();
        FirstSite().LoadData("{\"stoneInBuild\":9}");
        SaveManager.Instanse!.SaveSoon();
        // 2400 frames of 1/60 s make 40 s of game time.
        _t.World.RunFrames(40 * 60, 1f / 60f); // past a save soon and a 30 s autosave
        _t.World.App.Pause();
        _t.World.App.Resume();
        // A save begun above may still be on its way to the disk; without the wait the comparison
        // could pass too early.
        _t.World.Jobs.WaitForAll(TimeSpan.FromSeconds(10));

        Assert.Equal(saved, SaveFile());
        Assert.Contains(Journal(), l => l.Contains("the game saves when it closes", StringComparison.Ordinal));

        // Has to come before the pause: the same Pause that wrote nothing above now saves, because
        // the game is closing.
        _t.World.App.BeginClose();
        _t.World.App.Pause();
        _t.World.App.Quit();

        Assert.NotEqual(saved, SaveFile());
        Assert.Contains("{\"stoneInBuild\":9}", System.Text.Encoding.UTF8.GetString(SaveFile()!), StringComparison.Ordinal);
    }

    [Fact]
    public void An_edit_undone_lets_the_game_save_by_itself_again()
    {
        Edit(Level1, _original.Replace(FirstBlock, NewBlock + FirstBlock, StringComparison.Ordinal));
        Settle();
        Assert.True(Live.IsEdited);

        Edit(Level1, _original);
        Settle();
        FirstSite().LoadData("{\"stoneInBuild\":5}");
        _t.World.App.Pause();

        Assert.False(Live.IsEdited);
        // One rebuild for the added block and one for taking it out again.
        Assert.Equal(2, Live.Reloads);
        Assert.Contains("{\"stoneInBuild\":5}", System.Text.Encoding.UTF8.GetString(SaveFile()!), StringComparison.Ordinal);
    }

    [Fact]
    public void A_changed_asset_is_kept_as_it_was_and_said_to_wait_for_the_next_start()
    {
        var track = _t.World.Assets.Find("BagTrack");
        // This name hides System.IO.File inside the method, which is why the read below spells out
        // the namespace.
        const string File = "assets/upgrades/BagTrack.asset.json";
        Edit(File, "// tuned\n" + System.IO.File.ReadAllText(PathOf(File)));
        // The level is edited as well, so that a rebuild does take place and the asset is seen to
        // be left out of it.
        Edit(Level1, _original.Replace(FirstBlock, NewBlock + FirstBlock, StringComparison.Ordinal));
        Settle();

        Assert.Equal(1, Live.Reloads);
        Assert.Equal([File], Live.AssetsKeptAsTheyWere);
        Assert.Same(track, _t.World.Assets.Find("BagTrack"));
    }

    private IEnumerable<string> Journal() => _t.World.Log.Messages;
}
