/*
 * Feeds the loader faulty files and checks that the `DataFileException` carries the full file
 * path, the JSON path of the fault and a recognisable part of the problem. One theory breaks the
 * text, head or object structure of a whole file; another puts a wrong value into a single `Probe`
 * field through `LoadOne`. The two facts cover faults with the file or its path, and a fault in a
 * template reached through another one. The expected problems are matched by substring, so wording
 * outside the quoted part may change freely.
 */
namespace Kiln.Tests.Data;

/// <summary>Every way a file can be bad names the file, the place in it and what was expected.</summary>
public class FileErrorTests : DataTest
{
    /// <summary>
    /// Leaves out the braces so that a row can open the object itself and add more keys after the
    /// head. It has to be a constant because the attribute arguments below are built from it.
    /// </summary>
    private const string HEAD = "\"formatVersion\": 1, \"kind\": \"template\"";

    /// <summary>
    /// A missing key is reported at the object that lacks it, such as `$` for `root` or `$.root`
    /// for `name`, whereas an unknown, repeated or wrongly valued key is reported at its own path.
    /// The `Lava` row lists the names from the layers file that the base constructor copies into
    /// the Assets folder, so changing the layers there changes the expected message.
    /// </summary>
    [Theory]
    // Malformed and non-strict JSON: the path is that of the last key or element read before the fault.
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\",}}", "$.root.name", "malformed JSON at line 1")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\", \"children\": [{\"name\": \"C\"},]}}", "$.root.children[0]", "malformed JSON")]
    [InlineData("{" + HEAD + ", // a note\n \"root\": {\"name\": \"R\"}}", "$.kind", "malformed JSON at line 1")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\", \"components\": [{\"type\": \"Probe\", \"fields\": {\"count\": 1, \"count\": 2}}]}}",
        "$.root.components[0].fields.count", "the key 'count' appears twice")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\"}, \"root\": {\"name\": \"S\"}}", "$.root", "the key 'root' appears twice")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\"}} {}", "$", "malformed JSON")]
    [InlineData("", "$", "malformed JSON")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": 'R'}}", "$.root.name", "malformed JSON")]
    // The head.
    [InlineData("[]", "$", "expected an object with \"formatVersion\"")]
    [InlineData("{\"kind\": \"template\", \"root\": {\"name\": \"R\"}}", "$", "\"formatVersion\" is missing")]
    [InlineData("{\"formatVersion\": 2, \"kind\": \"template\", \"root\": {\"name\": \"R\"}}", "$.formatVersion", "newer than this build reads (1)")]
    [InlineData("{\"formatVersion\": \"1\", \"kind\": \"template\", \"root\": {\"name\": \"R\"}}", "$.formatVersion", "expected the whole number 1")]
    [InlineData("{\"formatVersion\": 1, \"kind\": \"scene\", \"objects\": []}", "$.kind", "expected a template file, found \"scene\"")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\"}, \"extra\": 1}", "$.extra", "unknown key 'extra'")]
    [InlineData("{" + HEAD + "}", "$", "\"root\" is missing")]
    // Objects.
    [InlineData("{" + HEAD + ", \"root\": {\"tag\": \"T\"}}", "$.root", "\"name\" is missing")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\", \"layer\": 32}}", "$.root.layer", "from 0 to 31")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\", \"layer\": \"Lava\"}}", "$.root.layer", "there is no layer named 'Lava'; the layers file names Default, Obstacle, Tile")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\", \"layer\": true}}", "$.root.layer", "expected a layer name or a number from 0 to 31, found true")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\", \"active\": \"yes\"}}", "$.root.active", "expected true or false, found the string \"yes\"")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\", \"transform\": {\"position\": [1, 2]}}}", "$.root.transform.position", "an array of 3 numbers")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\", \"transform\": {\"rotation\": [0, 0, 0, 2]}}}", "$.root.transform.rotation", "unit quaternion")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\", \"transform\": {\"rotation\": [0, 0, 0, 1], \"euler\": [0, 0, 0]}}}", "$.root.transform.euler", "give the rotation once")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\", \"children\": [3]}}", "$.root.children[0]", "expected an object")]
    [InlineData("{" + HEAD + ", \"root\": {\"name\": \"R\", \"components\": [{\"fields\": {}}]}}", "$.root.components[0]", "\"type\" is missing")]
    public void ABadFileFailsWithItsPathAndThePlaceInIt(string text, string jsonPath, string problem)
    {
        string path = Put("Templates/Bad.json", text);
        var e = Assert.Throws<DataFileException>(() => Loader.ReadTemplate(path));
        Assert.Equal(Full(path), e.FilePath);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
        // Pins the whole message as file, place and problem joined by colons, so the text shown to
        // a reader agrees with the three properties.
        Assert.Equal($"{Full(path)}: {jsonPath}: {e.Problem}", e.Message);
    }

    /// <summary>
    /// The rows hold one `Probe` field and its path below `fields`. Some values are of the right
    /// JSON kind but out of range: 3000000000 is above the int maximum of 2147483647, and 1e39 is
    /// above the float maximum of about 3.4e38. The string `"1"` for `shape` checks that an enum is
    /// given by name, since .NET's own enum parsing would accept the digit.
    /// </summary>
    [Theory]
    [InlineData("\"count\": 1.5", "count", "expected a whole number from -2147483648 to 2147483647 (int), found the number 1.5")]
    [InlineData("\"count\": 3000000000", "count", "(int), found the number 3000000000")]
    [InlineData("\"count\": \"3\"", "count", "found the string \"3\"")]
    [InlineData("\"small\": -1", "small", "from 0 to 255")]
    [InlineData("\"speed\": \"fast\"", "speed", "expected a number (float)")]
    [InlineData("\"speed\": 1e39", "speed", "expected a number (float)")]
    [InlineData("\"speed\": null", "speed", "found null")]
    [InlineData("\"flag\": 1", "flag", "expected true or false")]
    [InlineData("\"label\": 5", "label", "expected a string")]
    [InlineData("\"shape\": 1", "shape", "Box, Sphere, Capsule")]
    [InlineData("\"shape\": \"1\"", "shape", "Box, Sphere, Capsule")]
    [InlineData("\"colour\": \"red\"", "colour", "a colour")]
    [InlineData("\"colour\": [1, 0]", "colour", "a colour")]
    [InlineData("\"cell\": [1.5, 2]", "cell", "two whole numbers")]
    [InlineData("\"numbers\": [1, \"2\"]", "numbers[1]", "expected a whole number")]
    [InlineData("\"numbers\": {}", "numbers", "expected an array of int")]
    [InlineData("\"preset\": []", "preset", "expected an object of Preset fields")]
    [InlineData("\"span\": null", "span", "found null")]
    [InlineData("\"turn\": {\"eular\": [0, 0, 0]}", "turn.eular", "unknown key 'eular'")]
    [InlineData("\"table\": {\"asset\": \"Data/Missing.json\"}", "table.asset", "'Data/Missing.json' does not exist")]
    [InlineData("\"table\": {\"template\": \"T.json\"}", "table", "expected {\"asset\": path}")]
    public void AValueOfTheWrongKindFailsAtItsField(string fields, string field, string problem)
    {
        var e = Assert.Throws<DataFileException>(() => LoadOne<Fixtures.Probe>(fields, "Probe"));
        Assert.Equal(Full("T.json"), e.FilePath);
        // The field part may reach deeper than the field itself: `numbers[1]` blames the second
        // element and `turn.eular` the misspelt key inside the object.
        Assert.Equal("$.root.components[0].fields." + field, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void AMissingFileOneOverTheLimitAndAPathOutsideTheAssetsFolderFail()
    {
        var missing = Assert.Throws<DataFileException>(() => Loader.ReadTemplate("Templates/Nowhere.json"));
        Assert.Equal(Full("Templates/Nowhere.json"), missing.FilePath);
        // With no text to point into, the place is the root, `$`.
        Assert.Equal("$", missing.JsonPath);
        Assert.Contains("does not exist", missing.Problem);

        // The limit is lowered after the missing-file case and stays for the rest of the test. The
        // wrapper `PutTemplate` writes is over 64 bytes before its component is counted, so the
        // file is too big whatever the label says.
        Loader.MaxFileBytes = 64;
        string big = PutTemplate("Big.json", """{"type": "Probe", "fields": {"label": "long enough to pass the limit"}}""");
        var tooBig = Assert.Throws<DataFileException>(() => Loader.ReadTemplate(big));
        Assert.Equal(Full(big), tooBig.FilePath);
        Assert.Contains("at most 64 bytes", tooBig.Problem);

        // None of these files is created, yet the complaint must be about the path and not about a
        // missing file. `a/../../x.json` enters `a`, returns to Assets and then climbs out of it.
        // The last two stay below the folder but are refused with the same message, for the
        // backslash and for the extension.
        foreach (string outside in new[] { "../x.json", "/etc/passwd", "a/../../x.json", "Templates\\x.json", "Templates/x.txt" })
        {
            var e = Assert.Throws<DataFileException>(() => Loader.LoadTemplate(outside));
            Assert.Contains("inside the Assets folder", e.Problem);
        }
    }

    [Fact]
    public void AnErrorInATemplateNamedByAnotherFileNamesTheBrokenFile()
    {
        // -1 lies below the layer range of 0 to 31. The outer file is sound, so the inner one is
        // the sole source of the error.
        string inner = Put("Templates/Inner.json", "{" + HEAD + ", \"root\": {\"name\": \"R\", \"layer\": -1}}");
        string outer = PutTemplate("Templates/Outer.json", """{"type": "Linker", "fields": {"template": {"template": "Templates/Inner.json"}}}""");
        var e = Assert.Throws<DataFileException>(() => Loader.LoadTemplate(outer));
        // The path and the place both belong to the inner file; blaming the outer file's
        // `template` field would send the author to the wrong file.
        Assert.Equal(Full(inner), e.FilePath);
        Assert.Equal("$.root.layer", e.JsonPath);
    }
}
