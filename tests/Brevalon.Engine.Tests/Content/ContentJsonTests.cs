/*
 * Checks the reading and writing of content JSON: the layout of the text, the round trip of
 * values, the form of numbers and the message for a syntax error. The tests go through
 * ContentJson.Parse and ContentJson.Write and compare whole strings, so a change of spacing or
 * line breaks in the writer shows up here.
 */
using System.Text.Json.Nodes;

namespace Brevalon.Engine.Tests.Content;

public sealed class ContentJsonTests
{
    [Fact]
    public void Vectors_and_short_objects_stay_on_one_line_and_trees_open_up_top_to_bottom()
    {
        var scene = ContentJson.Parse("""
            { "objects": [ { "name": "Chairs", "children": [
                { "prefab": "Chair", "name": "Chair1", "position": [0, 0, 12.5],
                  "components": [ { "type": "MeshRenderer", "fields": { "color": "#FF8800" } } ] } ] } ] }
            """, "test");
        // Each header string becomes a comment line, and an empty one a bare "//". The expected
        // text ends with a line break, and its own breaks are brought to \n so that the check does
        // not depend on how this source was checked out.
        var text = ContentJson.Write(scene, ["A level.", ""]);
        Assert.Equal("""
            // A level.
            //
            {
              "objects": [
                {
                  "name": "Chairs",
                  "children": [
                    {
                      "prefab": "Chair",
                      "name": "Chair1",
                      "position": [0, 0, 12.5],
                      "components": [{ "type": "MeshRenderer", "fields": { "color": "#FF8800" } }]
                    }
                  ]
                }
              ]
            }

            """.Replace("\r\n", "\n"), text);
    }

    [Fact]
    public void Writing_what_was_read_gives_the_same_values_and_writing_again_the_same_bytes()
    {
        // The input mixes what the reader accepts but the writer need not repeat: comments, a
        // trailing comma and an escaped é.
        var text = """
            // header
            { "a": [1.5, -0.25, 3e-7, 1e21, 0.1], "b": "caf\u00e9 \"quoted\"", "c": true, "d": null, /* inline */ "e": { "f": [] }, }
            """;
        var node = ContentJson.Parse(text, "test");
        var written = ContentJson.Write(node);
        var again = ContentJson.Parse(written, "test");
        Assert.True(JsonNode.DeepEquals(node, again), written);
        // Layout may change on the first write only; from then on the text is a fixed point.
        Assert.Equal(written, ContentJson.Write(again));
        // The é comes out as itself, while quotes inside a text keep their backslash.
        Assert.Contains("\"café \\\"quoted\\\"\"", written);
    }

    /// <summary>
    /// The text must parse back to the same double. Negative zero passes as "0" because the two
    /// zeros compare equal.
    /// </summary>
    [Theory]
    [InlineData(3.0, "3")]
    [InlineData(-0.0, "0")]
    [InlineData(1.7000000000000002, "1.7000000000000002")]
    [InlineData(0.1667, "0.1667")]
    [InlineData(1e21, "1000000000000000000000")]
    [InlineData(2.5e-7, "2.5E-07")]
    public void Numbers_are_written_in_their_shortest_exact_form(double value, string expected)
    {
        var text = ContentJson.Number(value);
        Assert.Equal(expected, text);
        Assert.Equal(value, double.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_syntax_error_names_the_file()
    {
        // The array is closed by a brace. The second argument of Parse is the name that the
        // message starts with.
        var e = Assert.Throws<ContentException>(() => ContentJson.Parse("{ \"a\": [1, 2 }", "scenes/Bad.scene.json"));
        Assert.StartsWith("scenes/Bad.scene.json: not valid JSON", e.Message);
    }
}
