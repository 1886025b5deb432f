/*
 * Checks how ABMan settles the value of a setting from remote variables and PlayerPrefs, how its
 * typed readers treat empty or unreadable text, and how the test panel forces a value. Start sets
 * the remote variables, creates the module and initialises it; the static readers then answer from
 * that module. Calling Restart and then Start again plays a second launch in which the stored
 * preferences survive. Log lines are read from _log, which Restart replaces.
 */
using Tugtown.Engine;
using Tugtown.Services;
using VeltoSDK;

namespace Tugtown.Tests.Sdk.ABTesting;

public class ABManTests
{
    // the shipped game declares no settings; the cases use members of their own
    private const ABtype Speed = (ABtype)1;
    private const ABtype Flag = (ABtype)2;
    private const ABtype Ratio = (ABtype)3;

    /// <summary>
    /// Not readonly, because Restart swaps in the new run's log; assertions made after it do not
    /// see lines of the first run.
    /// </summary>
    private List<LogEntry> _log;

    public ABManTests()
    {
        _log = SdkWorld.Begin();
    }

    /// <summary>
    /// The value "b" gets an empty significance and the others get "label " plus the value, so a
    /// row on "b" shows how a missing label is handled.
    /// </summary>
    private static ABKeep Entry(string title, ABtype type, bool isVolatile = false, params string[] values) => new()
    {
        title = title,
        ab_type = type,
        isVolatile = isVolatile,
        displayDefinitions = values.Select(v => new ABDisplayDefinitions { value = v, significance = v == "b" ? "" : "label " + v }).ToList(),
    };

    private static ABMan Start(Dictionary<string, string> remote, params ABKeep[] entries)
    {
        // Set before the initialisation, which already stores each entry's value under AB_KEY_
        // plus its title.
        AdMediationService.RemoteVariables = remote;
        var man = new GameObject("AB").AddComponent<ABMan>();
        man.loglevel = VeltoSDK.LogLevel.All;
        man.AB_entries = entries.ToList();
        var ready = 0;
        // The callback has to run once, before the call returns, as no frame is advanced here.
        man.InitializeSuperEarly(true, _ => ready++);
        Assert.Equal(1, ready);
        return man;
    }

    private void Restart()
    {
        _log = SdkWorld.StartOver();
    }

    [Theory]
    [InlineData(false, "1", "<color=#22AA22>[AB test] speed id has retrieved value: 2</color>")]
    [InlineData(true, "2", "<color=#22AA22>[AB test] speed key value set: 2 from 1</color>")]
    public void A_stored_value_sticks_unless_the_setting_is_volatile(bool isVolatile, string kept, string line)
    {
        // The first launch stores 1 and the second is offered 2. A plain setting keeps 1, and a
        // volatile one takes 2 and logs the change.
        Start(new() { ["speed"] = "1" }, Entry("speed", Speed, isVolatile));
        Assert.Equal(1, ABMan.GetValue_Int(Speed));
        Assert.Equal("1", PlayerPrefs.GetString("AB_KEY_speed"));

        Restart();
        Start(new() { ["speed"] = "2" }, Entry("speed", Speed, isVolatile));
        Assert.Equal(kept, ABMan.GetValue_String(Speed));
        Assert.Contains(line, _log.Lines(Tugtown.Engine.LogLevel.Info));
    }

    [Fact]
    public void An_empty_answer_is_defaulted_on_the_first_typed_read_and_then_sticks()
    {
        Start(new(), Entry("speed", Speed));
        // The fallback "absent" tells a stored empty text from a key that was never written.
        Assert.Equal("", PlayerPrefs.GetString("AB_KEY_speed", "absent"));
        Assert.Equal(0, ABMan.GetValue_Int(Speed));
        Assert.Equal("0", PlayerPrefs.GetString("AB_KEY_speed"));
        Assert.Contains("<color=#22AA22>[AB test] speed key value was defaulted to 0</color>", _log.Lines(Tugtown.Engine.LogLevel.Info));
        // The first typed read has replaced the empty text with 0, so a second read finds a value
        // and must log nothing.
        var lines = _log.Count;
        Assert.Equal(0, ABMan.GetValue_Int(Speed));
        Assert.Equal(lines, _log.Count);

        Restart();
        // The server's 5 comes too late: the stored 0 counts as a value and wins.
        Start(new() { ["speed"] = "5" }, Entry("speed", Speed));
        Assert.Equal(0, ABMan.GetValue_Int(Speed));
    }

    [Fact]
    public void With_logs_forced_off_even_the_critical_default_message_is_silent()
    {
        // Built by hand because Start turns all logs on and initialises at once, while
        // ForceDisableLogs must come before the initialisation.
        var man = new GameObject("AB").AddComponent<ABMan>();
        man.AB_entries = [Entry("flag", Flag)];
        man.ForceDisableLogs();
        man.InitializeSuperEarly(true, _ => { });
        Assert.False(ABMan.GetValue_Bool(Flag));
        Assert.Equal("False", PlayerPrefs.GetString("AB_KEY_flag"));
        Assert.Empty(_log.Lines(Tugtown.Engine.LogLevel.Info));
    }

    [Theory]
    [InlineData("bool", "flag key was miscast as boolean! using False as result value...")]
    [InlineData("int", "flag key was miscast as integer! using 0 as result value...")]
    [InlineData("float", "flag key was miscast as float! using 0 as result value...")]
    public void Unreadable_text_is_miscast_and_left_stored(string kind, string error)
    {
        Start(new() { ["flag"] = "abc" }, Entry("flag", Flag));
        object result = kind switch
        {
            "bool" => ABMan.GetValue_Bool(Flag),
            "int" => ABMan.GetValue_Int(Flag),
            _ => ABMan.GetValue_Float(Flag),
        };
        // The cast to object keeps each expected value in its own type; without it the integer 0
        // would turn into a float and not equal the boxed int.
        Assert.Equal(kind == "bool" ? false : kind == "int" ? 0 : (object)0f, result);
        Assert.Equal([error], _log.Lines(Tugtown.Engine.LogLevel.Error));
        // Unlike an empty text, which is overwritten by its default, unreadable text stays stored
        // as it came.
        Assert.Equal("abc", PlayerPrefs.GetString("AB_KEY_flag"));
    }

    [Theory]
    [InlineData(" true ", true)]
    [InlineData("FALSE", false)]
    public void Booleans_read_in_any_case_with_blanks(string text, bool expected)
    {
        Start(new() { ["flag"] = text }, Entry("flag", Flag));
        Assert.Equal(expected, ABMan.GetValue_Bool(Flag));
        Assert.Empty(_log.Lines(Tugtown.Engine.LogLevel.Error));
    }

    [Fact]
    public void Before_the_module_exists_the_readers_log_and_answer_defaults()
    {
        // No module has been created in this test. Three calls leave two error lines, so one of
        // them gives its default silently.
        Assert.Null(ABMan.GetABAccess(Speed));
        Assert.Equal(0, ABMan.GetValue_Int(Speed));
        Assert.Equal("", ABMan.GetValue_String(Speed));
        Assert.Equal(["AB testing instance not found", "AB testing instance not found"], _log.Lines(Tugtown.Engine.LogLevel.Error));
    }

    [Fact]
    public void A_duplicate_type_ends_the_build_there_and_android_disabled_entries_are_skipped()
    {
        // The disabled entry is passed over, "a" takes Speed, and "b" repeats Speed, which logs
        // the error and ends the build. So "c" is never reached and Flag stays unknown, while
        // Speed keeps the 1 of "a".
        var off = Entry("off", Ratio);
        off.disable_Android = true;
        var man = Start(new() { ["a"] = "1", ["b"] = "2", ["c"] = "3" }, off, Entry("a", Speed), Entry("b", Speed), Entry("c", Flag));
        Assert.Equal([Speed], man.allSettings.Keys);
        Assert.Null(off.hardAB);
        Assert.Null(ABMan.GetABAccess(Flag));
        Assert.Equal(1f, ABMan.GetValue_Float(Speed));
        Assert.Single(_log.Lines(Tugtown.Engine.LogLevel.Error));
    }

    private static TestABController Panel(ABMan man)
    {
        var panel = EngineObject.Instantiate(TestABPanelTemplate.Build()).GetComponent<TestABController>()!;
        panel.Init(null, man.AB_entries);
        return panel;
    }

    [Fact]
    public void A_row_without_a_matching_value_is_silent_until_next_selects_the_first_and_apply_forces_it()
    {
        // "zzz" is none of the four values, so the row starts without a selection and the first
        // press of next lands on "a".
        var man = Start(new() { ["speed"] = "zzz" }, Entry("speed", Speed, false, "a", "b", "c", "d"));
        var applied = 0;
        var panel = EngineObject.Instantiate(TestABPanelTemplate.Build()).GetComponent<TestABController>()!;
        panel.Init(() => applied++, man.AB_entries);
        var row = Assert.Single(panel.modules);
        Assert.True(panel.root!.ActiveSelf);
        Assert.Equal("speed", row.typeTitleText!.Value);
        Assert.Equal("server was silent", row.valueText!.Value);
        row.nextValueButton!.Press();
        Assert.Equal("label a", row.valueText.Value);
        // Apply overwrites the stored value although the setting is not volatile, then closes the
        // panel. Calling OnApply again must not run the callback a second time.
        panel.applyButton!.Press();
        Assert.Equal("a", ABMan.GetValue_String(Speed));
        Assert.False(panel.root.ActiveSelf);
        Assert.Equal(1, applied);
        panel.OnApply();
        Assert.Equal(1, applied);
    }

    [Fact]
    public void Next_and_previous_wrap_around_and_an_empty_significance_shows_the_value()
    {
        // "d" is index 3 of 0 to 3. Next wraps to 0, previous wraps back to 3, and two more steps
        // back reach index 1, "b", whose label is empty.
        var man = Start(new() { ["speed"] = "d" }, Entry("speed", Speed, false, "a", "b", "c", "d"));
        var row = Assert.Single(Panel(man).modules);
        Assert.Equal(3, row.selectionIndex);
        row.OnNext();
        Assert.Equal(0, row.selectionIndex);
        row.OnPrev();
        Assert.Equal(3, row.selectionIndex);
        row.OnPrev();
        row.OnPrev();
        Assert.Equal("b", row.valueText!.Value);
    }

    [Fact]
    public void A_row_without_predefined_values_selects_nothing_and_an_empty_panel_applies_at_once()
    {
        // With no values to step through, both directions must leave the index at -1 and not wrap.
        var man = Start(new(), Entry("speed", Speed));
        var row = Assert.Single(Panel(man).modules);
        row.OnNext();
        row.OnPrev();
        Assert.Equal(-1, row.selectionIndex);

        var applied = 0;
        var empty = EngineObject.Instantiate(TestABPanelTemplate.Build()).GetComponent<TestABController>()!;
        // With no entries there is nothing to choose, so Init itself closes the panel and calls
        // back.
        empty.Init(() => applied++, []);
        Assert.False(empty.root!.ActiveSelf);
        Assert.Equal(1, applied);
    }
}
