/*
 * Checks the JSON text that RecordJson writes for plain records and what its readers accept.
 * Filled supplies a record whose text is pinned character by character in the first test and
 * reused by the reading tests. FromJson is the lenient reader: it lets keys be missing or unknown
 * but refuses values of the wrong type. FromJsonStrict refuses those keys as well, and its tests
 * damage good text one piece at a time. Both report failure with a RecordJsonException that says
 * what is wrong or where.
 */
using System.Numerics;
using System.Text.Json;
using Orebound.Engine.Serialization;
using Xunit;

namespace Orebound.Engine.Tests.Serialization;

public sealed class RecordJsonTests
{
    /// <summary>
    /// Sets values that differ from a new record's, so a field lost on the way shows up. Even lives
    /// = 0 does so, as a new record starts with 3. Hidden is written as "_hidden", while
    /// runTimeOnly and AutoProperty must not appear in the text at all.
    /// </summary>
    private static SampleRecord Filled()
    {
        var r = new SampleRecord
        {
            baseValue = -4,
            ratio = 0.1f,
            flag = true,
            name = "Mine \"A\"",
            cells = new List<Vector2Int> { new(1, 2), new(-3, 40) },
            inner = new Inner { count = 7, where = new Vector3(0.5f, -1, 1e-5f) },
            lives = 0,
            mode = Mode.Carrying,
            marks = new[] { 5, 6 },
            rows = new List<Inner> { new() { count = 1 } },
            Hidden = 9,
            runTimeOnly = 123,
            AutoProperty = 77,
        };
        return r;
    }

    [Fact]
    public void WritesOneCompactObjectWithFieldsInDeclarationOrderBaseClassFirst()
    {
        var json = RecordJson.ToJson(Filled());

        // baseValue comes first as the base class's field, and the enum is written as its number,
        // 2 for Carrying. The text is compared whole, so a changed order or an added space fails
        // too.
        Assert.Equal(
            "{\"baseValue\":-4,\"ratio\":0.1,\"flag\":true,\"name\":\"Mine \\\"A\\\"\","
            + "\"cells\":[{\"x\":1,\"y\":2},{\"x\":-3,\"y\":40}],"
            + "\"inner\":{\"count\":7,\"where\":{\"x\":0.5,\"y\":-1,\"z\":1E-05}},"
            + "\"_hidden\":9,\"lives\":0,\"mode\":2,\"marks\":[5,6],"
            + "\"rows\":[{\"count\":1,\"where\":{\"x\":0,\"y\":0,\"z\":0}}]}",
            json);
    }

    [Fact]
    public void MissingValuesAreWrittenAsTheirEmptyForm()
    {
        var r = new SampleRecord { name = null!, cells = null!, inner = null!, marks = null!, rows = null! };

        var json = RecordJson.ToJson(r);

        // A null text becomes "", a null list or array becomes [], and a null nested record is
        // written out in full with zeros. The 3 for lives is the record's own default, not an
        // empty form.
        Assert.Equal(
            "{\"baseValue\":0,\"ratio\":0,\"flag\":false,\"name\":\"\",\"cells\":[],"
            + "\"inner\":{\"count\":0,\"where\":{\"x\":0,\"y\":0,\"z\":0}},"
            + "\"_hidden\":0,\"lives\":3,\"mode\":0,\"marks\":[],\"rows\":[]}",
            json);
    }

    /// <summary>
    /// The rows cover where the notation changes: 1e-5 and the largest float use an exponent, while
    /// 16777216 (2 to the 24th) is written out. One third needs eight digits to read back as the
    /// same float.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(1f, "1")]
    [InlineData(0f, "0")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(0.3f, "0.3")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(123456.7f, "123456.7")]
    [InlineData(16777216f, "16777216")]
    [InlineData(3.4028235e38f, "3.4028235E+38")]
    public void FloatsAreWrittenInTheirShortestRoundTripForm(float value, string expected)
    {
        var json = RecordJson.ToJson(new FloatRecord { value = value });

        Assert.Equal($"{{\"value\":{expected}}}", json);
        Assert.Equal(JsonValueKind.Number, JsonDocument.Parse(json).RootElement.GetProperty("value").ValueKind);
        // Compared without a tolerance: the text must give back exactly the same float.
        Assert.Equal(value, RecordJson.FromJson<FloatRecord>(json).value);
    }

    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("two\nlines\r\n", "\"two\\nlines\\r\\n\"")]
    [InlineData("tab\there", "\"tab\\there\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001f\"")]
    [InlineData("héllo ✓", "\"héllo ✓\"")]
    [InlineData("", "\"\"")]
    public void StringsAreEscapedAndReadBack(string text, string expected)
    {
        var json = RecordJson.ToJson(new TextRecord { text = text });

        Assert.Equal($"{{\"text\":{expected}}}", json);
        Assert.Equal(text, RecordJson.FromJson<TextRecord>(json).text);
    }

    [Fact]
    public void ARecordReadsBackToTheSameRecord()
    {
        var json = RecordJson.ToJson(Filled());

        var back = RecordJson.FromJson<SampleRecord>(json);

        // Comparing the two texts covers every written field at once. What the writer leaves out
        // cannot show here, so runTimeOnly is checked separately below and must be 0 again, not
        // 123.
        Assert.Equal(json, RecordJson.ToJson(back));
        Assert.Equal(new[] { new Vector2Int(1, 2), new Vector2Int(-3, 40) }, back.cells);
        Assert.Equal(new Vector3(0.5f, -1, 1e-5f), back.inner.where);
        Assert.Equal((9, Mode.Carrying, 0), (back.Hidden, back.mode, back.runTimeOnly));
    }

    [Fact]
    public void MissingKeysKeepTheirDefaultsAndUnknownKeysAreIgnored()
    {
        // The unknown "deep" value holds an object, an array and a null, so the reader has to skip
        // a whole nested value and not just one token.
        var fresh = RecordJson.FromJson<SampleRecord>("{\"flag\":true,\"unknown\":5,\"deep\":{\"a\":[1,{\"b\":null}]}}");

        Assert.True(fresh.flag);
        Assert.Equal((3, "", 0), (fresh.lives, fresh.name, fresh.baseValue));
        Assert.Empty(fresh.cells);

        var existing = Filled();
        // Only the named fields change, at every depth: inner.count becomes 2 while inner.where
        // keeps its value, so the nested record is filled in place and not replaced by a new one.
        RecordJson.FromJsonOverwrite("{\"lives\":8,\"inner\":{\"count\":2}}", existing);

        Assert.Equal((8, 2, -4), (existing.lives, existing.inner.count, existing.baseValue));
        Assert.Equal(new Vector3(0.5f, -1, 1e-5f), existing.inner.where);
        Assert.Equal("Mine \"A\"", existing.name);
    }

    /// <summary>
    /// Each row pairs a bad text with a part of the message it must cause. Places in lists are
    /// counted from 0, so "cells[1]" is the second entry. 99999999999 is a whole number but too
    /// large for an Int32, and null is refused for a number even by this lenient reader.
    /// </summary>
    [Theory]
    [InlineData("{\"baseValue\":\"4\"}", "SampleRecord.baseValue")]
    [InlineData("{\"baseValue\":1.5}", "SampleRecord.baseValue")]
    [InlineData("{\"baseValue\":99999999999}", "SampleRecord.baseValue")]
    [InlineData("{\"baseValue\":null}", "SampleRecord.baseValue")]
    [InlineData("{\"flag\":1}", "SampleRecord.flag")]
    [InlineData("{\"ratio\":\"fast\"}", "SampleRecord.ratio")]
    [InlineData("{\"ratio\":true}", "SampleRecord.ratio")]
    [InlineData("{\"name\":5}", "SampleRecord.name")]
    [InlineData("{\"mode\":\"Digging\"}", "SampleRecord.mode")]
    [InlineData("{\"cells\":{}}", "SampleRecord.cells")]
    [InlineData("{\"cells\":[{\"x\":1},7]}", "SampleRecord.cells[1]")]
    [InlineData("{\"cells\":[{\"x\":\"1\"}]}", "SampleRecord.cells[0].x")]
    [InlineData("{\"marks\":[1,\"2\"]}", "SampleRecord.marks[1]")]
    [InlineData("{\"inner\":3}", "SampleRecord.inner")]
    [InlineData("{\"inner\":{\"where\":5}}", "SampleRecord.inner.where")]
    [InlineData("{\"inner\":{\"where\":{\"x\":\"left\"}}}", "SampleRecord.inner.where")]
    [InlineData("[1,2]", "expected a JSON object")]
    [InlineData("\"text\"", "expected a JSON object")]
    [InlineData("{\"flag\":tru", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    public void AValueOfTheWrongShapeIsAnErrorNamingWhere(string json, string where)
    {
        // Throws accepts this exact type only, so a parser's own exception for cut-off or empty
        // text must not get through.
        var e = Assert.Throws<RecordJsonException>(() => RecordJson.FromJson<SampleRecord>(json));

        Assert.Contains(where, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ARecordCannotHoldASceneReference()
    {
        // Refused when writing, with the type named in the message, so no text is made that could
        // not be read back.
        var e = Assert.Throws<RecordJsonException>(() => RecordJson.ToJson(new HoldsATransform { where = new SceneObject().Transform }));

        Assert.Contains("Transform", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AStructRecordIsReadIntoANewValue()
    {
        var v = RecordJson.FromJson<Vector2Int>("{\"x\":3,\"y\":-7}");

        Assert.Equal(new Vector2Int(3, -7), v);
        // A struct can be the outermost record, and it writes back to the same text.
        Assert.Equal("{\"x\":3,\"y\":-7}", RecordJson.ToJson(v));
    }

    [Fact]
    public void A_strict_read_takes_back_everything_the_writer_wrote()
    {
        var json = RecordJson.ToJson(Filled());

        // The ground for the refusals below: undamaged text passes, so each of them comes from its
        // damage alone.
        Assert.Equal(json, RecordJson.ToJson(RecordJson.FromJsonStrict<SampleRecord>(json)));
    }

    /// <summary>
    /// Each row names a case, a piece of the good text, what replaces it and the expected message.
    /// Removing a key takes one comma with it, so the text stays valid JSON and the record check is
    /// what refuses it. 2147483648 is one more than an Int32 can hold.
    /// </summary>
    [Theory]
    [InlineData("a misspelled key", "\"lives\":0", "\"livse\":0", "'livse' is not a key of this record")]
    [InlineData("a missing key", ",\"lives\":0", "", "the key 'lives' is missing")]
    [InlineData("a key written twice", "\"lives\":0", "\"lives\":0,\"lives\":5", "the key 'lives' is written twice")]
    [InlineData("a nested record missing a key", "{\"count\":7,", "{", "SampleRecord.inner: the key 'count' is missing")]
    [InlineData("a vector missing a part", ",\"z\":1E-05", "", "SampleRecord.inner.where: the key 'z' is missing")]
    [InlineData("a pair with a stray part", "{\"x\":1,\"y\":2}", "{\"x\":1,\"y\":2,\"z\":3}", "SampleRecord.cells[0]: 'z' is not a key")]
    [InlineData("null for a text", "\"Mine \\\"A\\\"\"", "null", "SampleRecord.name: expected String, found null")]
    [InlineData("half a surrogate pair in a text", "\"Mine \\\"A\\\"\"", "\"\\ud800\"", "SampleRecord.name: expected String")]
    [InlineData("a key that is not valid text", "\"lives\":0", "\"\\udc00\":0", "a key that is not valid text")]
    [InlineData("a fraction for a whole number", "\"lives\":0", "\"lives\":0.5", "SampleRecord.lives: expected Int32, found the number 0.5")]
    [InlineData("a number past the field's range", "\"lives\":0", "\"lives\":2147483648", "SampleRecord.lives: expected Int32")]
    [InlineData("a number written as text", "\"ratio\":0.1", "\"ratio\":\"0.1\"", "SampleRecord.ratio: expected Single, found the string \"0.1\"")]
    [InlineData("a vector part written as text", "\"x\":0.5", "\"x\":\"0.5\"", "SampleRecord.inner.where: expected Vector3")]
    public void A_strict_read_refuses_what_the_writer_could_never_have_written(string what, string written, string damaged, string message)
    {
        var json = RecordJson.ToJson(Filled());
        // Replace returns the text unchanged when it finds nothing. If the writer's output or
        // Filled changes, the row fails here and shows the piece that is no longer there.
        Assert.Contains(written, json, StringComparison.Ordinal);
        // Replaces every occurrence, so a piece has to be unique in the text: "count":7 is,
        // because the entry in rows has count 1.
        var bad = json.Replace(written, damaged, StringComparison.Ordinal);

        var e = Assert.Throws<RecordJsonException>(() => RecordJson.FromJsonStrict<SampleRecord>(bad));

        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_strict_read_takes_back_a_number_that_is_no_number_as_the_writer_writes_it()
    {
        // JSON has no number form for NaN or the infinities, so the writer puts them down as
        // strings. The strict reader must take these strings, though it refuses an ordinary number
        // written as text, such as "0.1".
        var json = RecordJson.ToJson(new SampleRecord { ratio = float.NaN, inner = new Inner { where = new Vector3(float.PositiveInfinity, float.NegativeInfinity, 0) } });
        Assert.Contains("\"ratio\":\"NaN\"", json, StringComparison.Ordinal);

        var read = RecordJson.FromJsonStrict<SampleRecord>(json);

        Assert.True(float.IsNaN(read.ratio));
        Assert.Equal(new Vector3(float.PositiveInfinity, float.NegativeInfinity, 0), read.inner.where);
    }

    [Fact]
    public void A_value_echoed_in_a_message_is_escaped()
    {
        // The escapes are part of the JSON, so the key as read holds a real line break and U+202E,
        // which reverses the direction of displayed text. The message must name this key in
        // escaped form, although the value of "text" is of the wrong type as well.
        var e = Assert.Throws<RecordJsonException>(() => RecordJson.FromJsonStrict<TextRecord>("{\"text\":5,\"te\\nxt\\u202e\":1}"));

        Assert.Contains("'te\\nxt\\u202E'", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }
}
