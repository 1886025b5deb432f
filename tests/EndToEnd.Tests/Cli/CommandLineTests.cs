using System.Text.Json;

namespace Tugtown.Tests.EndToEnd.Cli;

public class CommandLineTests
{
    [Fact]
    public void A_headless_run_of_600_frames_reports_600_frames_and_10_game_seconds()
    {
        using var dir = new TempDir();
        var report = dir.File("r.json");
        var (exit, _, err) = AppProcess.Run("--headless", "--frames", "600", "--report", report, "--data-dir", dir.Path);
        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        Assert.Equal(10.0, root.GetProperty("gameSeconds").GetDouble(), 6);
        foreach (var key in new[] { "wallSeconds", "scene", "world", "progress", "cash", "strength", "liveObjects", "allocatedBytes", "frameMicrosP50", "frameMicrosP99" })
        {
            Assert.True(root.TryGetProperty(key, out _), $"report lacks '{key}'");
        }
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--seconds")]
    [InlineData("--size", "12x")]
    [InlineData("--frames", "5", "--seconds", "5")]
    [InlineData("--until-world", "2", "--until-text", "GYM")]
    [InlineData("--until-text")]
    [InlineData("prefs", "frobnicate")]
    [InlineData("prefs", "set", "k", "int", "1.5")]
    [InlineData("prefs", "set", "k", "double", "1")]
    public void A_bad_command_line_gives_one_line_naming_the_problem_and_exit_code_2(params string[] args)
    {
        using var dir = new TempDir();
        var (exit, _, err) = AppProcess.Run([.. args, "--data-dir", dir.Path]);
        Assert.Equal(2, exit);
        Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith("tugtown: ", err);
    }

    [Fact]
    public void The_prefs_command_sets_lists_gets_deletes_and_resets_a_save()
    {
        using var dir = new TempDir();
        Assert.Equal(0, AppProcess.Run("prefs", "set", "Game_Level_Pref", "int", "3", "--data-dir", dir.Path).Exit);
        Assert.Equal(0, AppProcess.Run("prefs", "set", "name", "string", "Ann Lee", "--data-dir", dir.Path).Exit);
        var list = AppProcess.Run("prefs", "list", "--data-dir", dir.Path);
        Assert.Contains("Game_Level_Pref\tint\t3", list.Out);
        Assert.Contains("name\tstring\tAnn Lee", list.Out);
        Assert.Equal("3", AppProcess.Run("prefs", "get", "Game_Level_Pref", "--data-dir", dir.Path).Out.Trim());
        Assert.Equal(0, AppProcess.Run("prefs", "delete", "name", "--data-dir", dir.Path).Exit);
        Assert.Equal(1, AppProcess.Run("prefs", "get", "name", "--data-dir", dir.Path).Exit);
        Assert.Equal(0, AppProcess.Run("prefs", "reset", "--data-dir", dir.Path).Exit);
        Assert.Equal("", AppProcess.Run("prefs", "list", "--data-dir", dir.Path).Out.Trim());
    }
}
