/*
 * Drives the load with one piece of bad content per row and checks both the report and the state
 * left behind. A row's text goes through WriteFiles onto a valid sample folder, then the folder is
 * loaded, installed and its first scene opened, which must end in a ContentException. The same
 * fault must also come out of the separate check, and the world must keep its empty scene. A
 * second test covers ContentLoader.Load, which must leave no assets or scenes in the world after a
 * fault.
 */
using Orebound.Engine.Content;
using Orebound.Engine.Tests.Content.Fixtures;
using Xunit;

namespace Orebound.Engine.Tests.Content;

/// <summary>
/// Bad scene data: each case writes one or more files over the sample content ("=== path" starts a file) and
/// names the file, the line and a part of the message the load must stop with.
/// </summary>
public class ContentErrorTests
{
    /// <summary>
    /// Lifecycle.Awakened is static and so outlives a test. xUnit makes a new instance for each
    /// row, so this reset runs before every one of them and the later comparison with 0 does not
    /// depend on what ran earlier.
    /// </summary>
    public ContentErrorTests() => Lifecycle.Reset();

    [Theory]
    [InlineData("malformed JSON", """
        === scenes/Mine.scene.json
        { "objects": [
          { "name": "A" "tag": "B" }
        ] }
        """, "scenes/Mine.scene.json", 2, "malformed JSON")]
    [InlineData("an empty file", """
        === templates/StoneItem.template.json
        """, "templates/StoneItem.template.json", 0, "templates/StoneItem.template.json: the file is empty")]
    [InlineData("a file of comments alone", """
        === scenes/Mine.scene.json
        // nothing here yet
        /* still nothing */
        """, "scenes/Mine.scene.json", 0, "the file is empty")]
    [InlineData("a file cut right after its first bracket", """
        === layers.json
        // Physics layers by name.
        {
        """, "layers.json", 2, "malformed JSON: the file ends before its value is complete")]
    [InlineData("an empty scene list", """
        === scenes.json
        """, "scenes.json", 0, "the file is empty")]
    [InlineData("a name with a line break and a right-to-left mark, echoed", """
        === scenes/Mine.scene.json
        { "objects": [ { "template": "Stone\nItem\u202e" } ] }
        """, "scenes/Mine.scene.json", 1, "no template named 'Stone\\nItem\\u202E'")]
    [InlineData("a key written twice", """
        === scenes/Mine.scene.json
        { "objects": [
          { "name": "A",
            "name": "B" }
        ] }
        """, "scenes/Mine.scene.json", 3, "malformed JSON: Property with the name 'name' already exists")]
    [InlineData("malformed template", """
        === templates/StoneItem.template.json
        { "components": [ }
        """, "templates/StoneItem.template.json", 1, "malformed JSON")]
    [InlineData("unknown component type", """
        === scenes/Mine.scene.json
        { "objects": [
          { "name": "A", "components": [ { "type": "Helth" } ] }
        ] }
        """, "scenes/Mine.scene.json", 2, "object 'A': unknown component type 'Helth'; did you mean 'Health'?")]
    [InlineData("unknown asset type", """
        === assets/Stones.asset.json
        { "type": "Storag" }
        """, "assets/Stones.asset.json", 1, "asset 'Stones': unknown shared asset type 'Storag'; did you mean 'Storage'?")]
    [InlineData("an asset type used as a component", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Storage" } ] } ] }
        """, "scenes/Mine.scene.json", 1, "'Storage' is a shared asset type, not a component type")]
    [InlineData("unknown field", """
        === scenes/Mine.scene.json
        { "objects": [
          { "name": "A", "components": [ { "type": "Health", "fields": {
            "Hp": 3 } } ] }
        ] }
        """, "scenes/Mine.scene.json", 3, "object 'A' > Health: Health has no field 'Hp'; did you mean 'HP'?")]
    [InlineData("unknown key of an object", """
        === scenes/Mine.scene.json
        { "objects": [ { "nmae": "A" } ] }
        """, "scenes/Mine.scene.json", 1, "unknown key \"nmae\"")]
    [InlineData("wrong value type", """
        === scenes/Mine.scene.json
        { "objects": [
          { "name": "A", "components": [ { "type": "Health", "fields": {
            "HP": "ten" } } ] }
        ] }
        """, "scenes/Mine.scene.json", 3, "object 'A' > Health > field 'HP': expected a whole number from -2147483648 to 2147483647, found the string \"ten\"")]
    [InlineData("number too big for the field", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Gadget", "fields": { "Small": 300 } } ] } ] }
        """, "scenes/Mine.scene.json", 1, "field 'Small': expected a whole number from 0 to 255, found the number 300")]
    [InlineData("a whole number beyond 64 bits", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Gadget", "fields": { "Grid": [99999999999999999999, 1] } } ] } ] }
        """, "scenes/Mine.scene.json", 1, "field 'Grid': expected two whole numbers [x, y]")]
    [InlineData("an empty reference", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Links", "fields": { "Buddy": { } } } ] } ] }
        """, "scenes/Mine.scene.json", 1, "field 'Buddy': expected a reference")]
    [InlineData("wrong value type inside a record", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Gadget", "fields": {
          "Drops": [ { "Chanse": 0.5 },
                     { "Chanse": true } ] } } ] } ] }
        """, "scenes/Mine.scene.json", 3, "field 'Drops[1].Chanse': expected a number, found true")]
    [InlineData("a vector with too few numbers", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "transform": { "position": [1, 2] } } ] }
        """, "scenes/Mine.scene.json", 1, "\"position\" expects [x, y, z], found a list [...]")]
    [InlineData("an enum name that does not exist", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Gadget", "fields": { "Mode": "Diging" } } ] } ] }
        """, "scenes/Mine.scene.json", 1, "found \"Diging\"; did you mean 'Digging'?")]
    [InlineData("a layer name that does not exist", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "layer": "Blokcs" } ] }
        """, "scenes/Mine.scene.json", 1, "did you mean 'Blocks'?")]
    [InlineData("a layer mask name that does not exist", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Gadget", "fields": { "Mask": ["Blocks", "Water"] } } ] } ] }
        """, "scenes/Mine.scene.json", 1, "field 'Mask': expected a layer name")]
    [InlineData("curve keys out of time order", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Gadget", "fields": { "Falloff": [[1, 0], [0, 1]] } } ] } ] }
        """, "scenes/Mine.scene.json", 1, "curve keys go in time order")]
    [InlineData("a field scene data cannot set", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Gadget", "fields": { "RunTimeOnly": {} } } ] } ] }
        """, "scenes/Mine.scene.json", 1, "a field of type Dictionary<string, int> cannot be set from scene data")]
    [InlineData("a reference to no object", """
        === scenes/Mine.scene.json
        { "objects": [
          { "name": "A", "components": [ { "type": "Links", "fields": {
            "Buddy": { "object": "Ghost" } } } ] }
        ] }
        """, "scenes/Mine.scene.json", 3, "object 'A' > Links > field 'Buddy': nothing in this file has the id or path 'Ghost'")]
    [InlineData("a reference to no asset", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Links", "fields": { "Storage": "Stonnes" } } ] } ] }
        """, "scenes/Mine.scene.json", 1, "no shared asset named 'Stonnes'; did you mean 'Stones'?")]
    [InlineData("a reference to an asset of another type", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Links", "fields": { "Storage": "Stone" } } ] } ] }
        """, "scenes/Mine.scene.json", 1, "asset 'Stone' is of type ItemKind, not Storage")]
    [InlineData("a reference to an object without the component", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Links", "fields": { "Victim": { "object": "A" } } } ] } ] }
        """, "scenes/Mine.scene.json", 1, "object 'A' has no Health (it has: Links)")]
    [InlineData("a reference from an asset to a scene object", """
        === assets/Stone.asset.json
        { "type": "ItemKind", "fields": { "Visual": { "object": "Miner" } } }
        """, "assets/Stone.asset.json", 1, "this file has no scene objects")]
    [InlineData("placing a template that does not exist", """
        === scenes/Mine.scene.json
        { "objects": [
          { "template": "Rock" }
        ] }
        """, "scenes/Mine.scene.json", 2, "no template named 'Rock'")]
    [InlineData("a duplicate id", """
        === scenes/Mine.scene.json
        { "objects": [
          { "id": "a", "name": "A" },
          { "id": "a", "name": "B" }
        ] }
        """, "scenes/Mine.scene.json", 3, "the id 'a' is used twice in this file (first on line 2)")]
    [InlineData("a binding to an operation that does not exist", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Health", "fields": {
          "Died": [ { "target": { "object": "A", "component": "Health" },
                      "call": "TakeDamag", "arg": 1 } ] } } ] } ] }
        """, "scenes/Mine.scene.json", 3, "field 'Died[0]': Health has no operation 'TakeDamag' that scene data can call; did you mean 'TakeDamage'?")]
    [InlineData("a binding with an argument of the wrong type", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Health", "fields": {
          "Died": [ { "target": { "object": "A", "component": "Health" }, "call": "TakeDamage",
                      "arg": "lots" } ] } } ] } ] }
        """, "scenes/Mine.scene.json", 3, "field 'Died[0].arg': expected a whole number")]
    [InlineData("a binding that needs an argument", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Health", "fields": {
          "Died": [ { "target": { "object": "A", "component": "Health" }, "call": "Say" } ] } } ] } ] }
        """, "scenes/Mine.scene.json", 2, "Health.Say needs an argument")]
    [InlineData("a binding whose operation takes another argument than the event gives", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Health", "fields": {
          "Hit": [ { "target": { "object": "A", "component": "Health" }, "call": "Aim" } ] } } ] } ] }
        """, "scenes/Mine.scene.json", 2, "Health.Aim needs an argument (it takes (Transform))")]
    [InlineData("a binding argument for an operation without parameters", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Health", "fields": {
          "Died": [ { "target": { "object": "A", "component": "Health" }, "call": "Heal", "arg": 2 } ] } } ] } ] }
        """, "scenes/Mine.scene.json", 2, "Health.Heal takes no single argument; remove \"arg\"")]
    [InlineData("a binding to an operation that returns a value", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Health", "fields": {
          "Died": [ { "target": { "object": "A", "component": "Health" }, "call": "Peek" } ] } } ] } ] }
        """, "scenes/Mine.scene.json", 2, "Health has no operation 'Peek' that scene data can call")]
    [InlineData("a template that contains itself", """
        === templates/Loop.template.json
        { "children": [
          { "template": "Loop" }
        ] }
        """, "templates/Loop.template.json", 2, "template 'Loop' contains itself: Loop → Loop")]
    [InlineData("two templates that contain each other", """
        === templates/Hen.template.json
        { "children": [ { "template": "Egg" } ] }
        === templates/Egg.template.json
        { "children": [
          { "template": "Hen" } ] }
        """, "templates/Egg.template.json", 2, "template 'Hen' contains itself: Hen → Egg → Hen")]
    [InlineData("changing a component a template does not have", """
        === scenes/Mine.scene.json
        { "objects": [
          { "template": "StoneItem", "components": [ { "type": "Health", "fields": { "HP": 1 } } ] }
        ] }
        """, "scenes/Mine.scene.json", 2, "the copy of template 'StoneItem' has no Health here (it has: Item); to add one, write \"add\": true")]
    [InlineData("overriding a part a template does not have", """
        === scenes/Mine.scene.json
        { "objects": [
          { "template": "StoneItem", "overrides": [
            { "path": "Modle", "active": false } ] }
        ] }
        """, "scenes/Mine.scene.json", 3, "has no part 'Modle'")]
    [InlineData("an override without a path", """
        === scenes/Mine.scene.json
        { "objects": [
          { "template": "StoneItem", "overrides": [ { "active": false } ] }
        ] }
        """, "scenes/Mine.scene.json", 2, "an override needs a \"path\"")]
    [InlineData("a component that cannot be made", """
        === scenes/Mine.scene.json
        { "objects": [ { "name": "A", "components": [ { "type": "Broken" } ] } ] }
        """, "scenes/Mine.scene.json", 1, "the component could not be made: broken on purpose")]
    [InlineData("a scene list naming a missing scene", """
        === scenes.json
        { "scenes": [ "Mine",
          "Cmap" ] }
        """, "scenes.json", 2, "no scene file named 'Cmap.scene.json'")]
    [InlineData("a stray file in the content folder", """
        === notes/todo.json
        { }
        """, "notes/todo.json", 0, "not a content file")]
    public void Bad_content_stops_the_load_with_file_line_place_and_expectation(string what, string files, string file, int line, string fragment)
    {
        // The sample content is free of faults by itself, so whatever is reported stems from the
        // files the row puts over it.
        using var folder = SampleContent.WriteTo(new ContentFolder());
        WriteFiles(folder, files);
        using var test = new TestWorld();
        var world = test.World;
        // Kept from before the load, so that the comparison at the end can tell whether a failed
        // load switched scenes.
        var emptyScene = world.Scenes.ActiveScene;

        // A fault may surface in any of the three steps, so they share one lambda and a row need
        // not say which step stops it. Assert.Throws accepts exactly ContentException; another
        // exception type, even a derived one, fails the row.
        var e = Assert.Throws<ContentException>(() =>
        {
            var library = folder.Load();
            // The library has to be installed first, because the scene index used next refers to
            // the scenes the world knows.
            library.Install(world);
            world.Scenes.LoadScene(0);
        });

        Assert.True(e.Errors.Any(x => x.File == file && x.Line == line && x.ToString().Contains(fragment, StringComparison.Ordinal)),
            $"{what}: expected {file}:{line} with \"{fragment}\", got:\n{string.Join("\n", e.Errors)}");
        // Someone who sees only the exception's message still gets the first fault in full, with
        // its file.
        Assert.StartsWith(e.Errors[0].ToString(), e.Message, StringComparison.Ordinal);
        Assert.Same(emptyScene, world.Scenes.ActiveScene);
        // A scene that fails halfway must not have woken any component it had already made, so the
        // count is still 0.
        Assert.Equal(0, Lifecycle.Awakened);
        // The check runs here by itself on the same folder and must report a fault equal to the
        // one that stopped the load. This keeps the two in step: a new fault added to the load
        // alone would fail here. First cannot come up empty, because the assertion on Any has
        // already passed with the same conditions.
        Assert.Contains(folder.Check(), x => x == e.Errors.First(y => y.File == file && y.Line == line && y.ToString().Contains(fragment, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_fault_in_the_content_folder_leaves_the_world_untouched()
    {
        using var folder = SampleContent.WriteTo(new ContentFolder());
        // Only this one asset is damaged and the rest of the sample stays valid, so the test shows
        // that the load is all or nothing.
        folder.WithAsset("Stone", """{ "type": "ItemKind", "fields": { "Cost": "free" } }""");
        using var test = new TestWorld();
        var world = test.World;

        Assert.Throws<ContentException>(() => ContentLoader.Load(world, folder.Root, ContentFolder.Types));

        // The valid assets must be missing as well: nothing may be installed before the whole
        // folder has been read without a fault.
        Assert.Empty(world.Assets.All);
        Assert.Equal(0, world.Scenes.SceneCount);
    }

    /// <summary>
    /// Splits a row's text into files and writes them into the folder. Lines gather in a list until
    /// the next marker or the end, and Flush then writes them under the path read last. For the Hen
    /// and Egg row, the first marker flushes nothing, the second writes Hen with its one line, and
    /// the call after the loop writes Egg with its two.
    /// </summary>
    internal static void WriteFiles(ContentFolder folder, string files)
    {
        // Null until the first marker has been read; Flush takes that to mean there is no file to
        // write yet.
        string? path = null;
        var text = new List<string>();
        foreach (var line in files.Split('\n'))
        {
            if (line.StartsWith("=== ", StringComparison.Ordinal))
            {
                // The lines gathered so far belong to the previous path, so they must be written
                // before the path changes.
                Flush();
                // The slice drops the four characters of the marker, so "=== layers.json" gives
                // "layers.json". Trim also removes a carriage return that splitting at '\n' alone
                // would leave at the end.
                path = line[4..].Trim();
                // The marker must not end up in the file, or every expected line number would be
                // off by one.
                continue;
            }
            text.Add(line);
        }
        // No marker follows the last file, so without this call it would never be written, and a
        // row with a single file would test the untouched sample.
        Flush();

        void Flush()
        {
            if (path != null)
            {
                // A marker with nothing after it still writes a file, because joining no lines
                // gives an empty text; the rows about empty files depend on that. Join puts breaks
                // only between lines, so the file cut after its first bracket really ends at that
                // bracket.
                folder.With(path, string.Join('\n', text));
            }
            // Clearing happens even when nothing was written, so lines ahead of the first marker
            // are dropped and do not slip into the first file.
            text.Clear();
        }
    }
}
