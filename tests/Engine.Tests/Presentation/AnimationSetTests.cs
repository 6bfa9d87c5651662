/*
 * Pins down which animation files AnimationSet.Parse accepts and how it reports the rest. A bad
 * file must raise InvalidDataException with a message that begins with the file's path and goes on
 * to the state, bone, key or event at fault. Parse takes the JSON as text and the path separately,
 * so the tests need no files on disk.
 */
namespace BlastArena.Engine.Tests.Presentation;

public sealed class AnimationSetTests
{
    /// <summary>
    /// The second value is a piece of the expected message. Keys and events count from 0: times 0.5
    /// then 0.2 fail at key 1, because key times must rise, and a key at time 2 fails in a state of
    /// length 1. The component rows show that event bindings are checked while parsing, against the
    /// real types: AnimationPlayer has a Play, but none that takes an int.
    /// </summary>
    [Theory]
    [InlineData("{ \"states\": { \"Idle\": { \"length\": 1 } ", "Animations/Bad.json: not valid JSON")]
    [InlineData("{ \"clips\": {} }", "needs an object \"states\"")]
    [InlineData("{ \"states\": {} }", "has no states")]
    [InlineData("{ \"states\": { \"Idle\": { \"loop\": true } } }", "state \"Idle\": needs a number \"length\"")]
    [InlineData("{ \"states\": { \"Idle\": { \"length\": 0 } } }", "state \"Idle\": length must be a positive")]
    [InlineData("{ \"states\": { \"Atk\": { \"length\": 1, \"next\": \"Rest\" } } }", "state \"Atk\": follow-up state \"Rest\" does not exist")]
    [InlineData("{ \"states\": { \"Run\": { \"length\": 1, \"loop\": true, \"next\": \"Run\" } } }", "state \"Run\": a looping state never ends")]
    [InlineData("{ \"states\": { \"Run\": { \"length\": 1, \"tracks\": { \"legLeft\": { \"rotation\": [[0, 1, 2]] } } } } }", "state \"Run\", bone \"legLeft\", rotation key 0: must be [time, x, y, z]")]
    [InlineData("{ \"states\": { \"Run\": { \"length\": 1, \"tracks\": { \"legLeft\": { \"rotation\": [[0.5, 0, 0, 0], [0.2, 0, 0, 0]] } } } } }", "bone \"legLeft\", rotation key 1: time 0.2 must come after")]
    [InlineData("{ \"states\": { \"Run\": { \"length\": 1, \"tracks\": { \"legLeft\": { \"position\": [[2, 0, 0, 0]] } } } } }", "bone \"legLeft\", position key 0: time 2 lies outside")]
    [InlineData("{ \"states\": { \"Run\": { \"length\": 1, \"tracks\": { \"legLeft\": { \"scale\": [[0, 1, 1, 1]] } } } } }", "bone \"legLeft\": scale is not animated")]
    [InlineData("{ \"states\": { \"Run\": { \"length\": 1, \"tracks\": { \"legLeft\": {} } } } }", "bone \"legLeft\": has neither rotation nor position")]
    [InlineData("{ \"states\": { \"Run\": { \"length\": 1, \"speed\": 2 } } }", "state \"Run\": unknown field \"speed\"")]
    [InlineData("{ \"states\": { \"Atk\": { \"length\": 1, \"events\": [ { \"time\": 0.3 } ] } } }", "state \"Atk\", event 0: needs a method name")]
    [InlineData("{ \"states\": { \"Atk\": { \"length\": 1, \"events\": [ { \"time\": 0.3, \"method\": \"X\", \"argument\": [1] } ] } } }", "event 0: argument must be an int, a float or a string")]
    [InlineData("{ \"states\": { \"Idle\": { \"length\": 1 }, \"Idle\": { \"length\": 2 } } }", "state \"Idle\": is defined twice")]
    [InlineData("{ \"states\": { \"Atk\": { \"length\": 1, \"events\": [ { \"time\": 0.3, \"component\": \"NoSuchSound\", \"method\": \"Play\" } ] } } }", "event 0: Binding to NoSuchSound.Play(): unknown component type \"NoSuchSound\"")]
    [InlineData("{ \"states\": { \"Atk\": { \"length\": 1, \"events\": [ { \"time\": 0.3, \"component\": \"AnimationPlayer\", \"method\": \"Play\", \"argument\": 2 } ] } } }", "event 0: Binding to AnimationPlayer.Play(int): AnimationPlayer has no method Play taking one int")]
    [InlineData("{ \"states\": { \"Atk\": { \"length\": 1, \"events\": [ { \"time\": 0.3, \"component\": \"\", \"method\": \"Play\" } ] } } }", "event 0: component must name a component type")]
    public void Parse_BadFile_NamesTheFileAndWhatFailed(string json, string expected)
    {
        // Throws accepts this exact type only, so a JSON parser's own exception must not escape
        // for the malformed text in the first row.
        var e = Assert.Throws<InvalidDataException>(() => AnimationSet.Parse(json, "Animations/Bad.json"));
        Assert.StartsWith("Animations/Bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Parse_GoodFile_KeepsStatesInFileOrder_AndIsAMediaAsset()
    {
        // B names A as its follow-up before A appears, so follow-ups can only be checked once the
        // states have been read. The order B, A also tells file order from alphabetical order.
        var set = AnimationSet.Parse("""{ "states": { "B": { "length": 0.5, "next": "A" }, "A": { "length": 1, "loop": true } } }""", "Animations/Two.json");
        Assert.Equal(["B", "A"], set.StateNames);
        // 0.5 has an exact binary form, so no tolerance is needed.
        Assert.Equal(0.5f, set.LengthOf("B"));
        Assert.Equal(AssetKind.Media, set.Kind);
        Assert.Equal("Animations/Two.json", set.Path);
    }
}
