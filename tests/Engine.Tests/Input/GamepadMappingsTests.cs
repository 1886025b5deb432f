/*
 * Feeds GamepadMappings.Read a text of mappings, or the path of a file with the same text, and
 * checks how many it keeps and how many problems it names. Blank lines and # comments count as
 * neither. Files go into a temporary folder that belongs to one test case, as xUnit builds the
 * class anew for each and disposes it afterwards.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Input;

/// <summary>The player's gamepad mappings from the environment: a string of them or a file, bad lines named and left out.</summary>
public sealed class GamepadMappingsTests : IDisposable
{
    private const string Good = "030000005e0400008e02000014010000,Test Pad,a:b0,b:b1,x:b2,y:b3,leftshoulder:b4,rightshoulder:b5,platform:Linux,";
    private const string Other = "03000000de280000ff11000001000000,Other Pad,a:b1,b:b2,start:b7,";
    private readonly string _folder = Directory.CreateTempSubdirectory("tugtown-pads-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // value (FILE: the path of a file holding the rest), mappings kept, problems
    [InlineData(Good, 1, 0)]
    [InlineData(Good + "\n" + Other + "\n", 2, 0)]
    [InlineData("# mine\n\n" + Good + "\r\n" + Other, 2, 0)]
    [InlineData(Good + "\nnot a mapping\n" + Other, 2, 1)]
    [InlineData("0300zz,Bad Guid,a:b0\n" + Other, 1, 1)]
    [InlineData(Other + "\n03000000de280000ff11000001000000,Broken,a\n", 1, 1)]
    [InlineData("FILE" + Good + "\n" + Other, 2, 0)]
    [InlineData("", 0, 0)]
    public void Mappings_come_from_the_string_or_the_file_it_names_and_bad_lines_are_named(string value, int kept, int problems)
    {
        // FILE is a marker of this test only: the four letters are cut off, the remainder is
        // written to a file, and Read gets that file's path instead.
        if (value.StartsWith("FILE", StringComparison.Ordinal))
        {
            var file = Path.Combine(_folder, "gamecontrollerdb.txt");
            File.WriteAllText(file, value[4..]);
            value = file;
        }
        var reading = GamepadMappings.Read(value);
        Assert.Equal((kept, problems), (reading.Count, reading.Problems.Count));
        // The count must agree with the text handed on, one line for each mapping kept.
        Assert.Equal(kept, reading.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.All(reading.Problems, p => Assert.StartsWith(GamepadMappings.Variable, p));
    }

    [Fact]
    public void A_path_to_no_file_is_one_problem_not_a_mapping()
    {
        var reading = GamepadMappings.Read(Path.Combine(_folder, "missing.txt"));
        Assert.Equal(0, reading.Count);
        Assert.Contains("no such file", Assert.Single(reading.Problems));
    }
}
