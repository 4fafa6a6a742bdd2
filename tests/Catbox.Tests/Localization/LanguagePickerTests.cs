/*
 * Drives the toggle row and the drop-down of the options menu and checks that they agree with
 * LanguageSingleton, the saved LangIndex and the visible labels. A change enters by a direct
 * ChangeLocalize call, by taps on a toggle or the open list, or by SetLangIndex on the holder.
 * Whichever way is used, the controls that did not start it are expected to follow. The last test
 * adds its own drop-down to the main screen, so that it can set the options before the picker
 * first runs.
 */
using System.Numerics;

namespace Catbox.Tests.Localization;

/// <summary>The two language pickers of the options menu: the toggle row and the drop-down.</summary>
public class LanguagePickerTests
{
    static LanguageSingleton Holder => LanguageSingleton.instance!;

    /// <summary>
    /// The tap needs a visible main screen, hence the wait; the step gives the opened menu a frame
    /// before a test reads it.
    /// </summary>
    static void OpenOptions(GameFixture f)
    {
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5), "the main screen never came");
        f.Tap("MainScreen/MenuBar/Options");
        f.Step();
    }

    static Toggle ToggleOf(GameFixture f, int i) => f.Node($"MainScreen/OptionMenu/LanguageToggles/Lang {i}").Get<Toggle>()!;

    static Dropdown Dropdown(GameFixture f) => f.Node("MainScreen/OptionMenu/LanguageDropdown").Get<Dropdown>()!;

    [Fact]
    public void Changing_to_language_two_turns_on_only_its_toggle_silently_and_names_every_toggle_in_its_language()
    {
        using var f = new GameFixture();
        OpenOptions(f);
        var picker = f.Node("MainScreen/OptionMenu/LanguageToggles").Get<LocalizeSetting>()!;
        Assert.Equal(3, picker.BtnChangeLang.Length);
        int raised = 0;
        // Subscribed before the change, so any toggle that raises its event while being switched
        // is counted.
        foreach (var t in picker.BtnChangeLang) t.OnValueChanged += _ => raised++;

        picker.ChangeLocalize(2);

        Assert.Equal([false, false, true], picker.BtnChangeLang.Select(t => t.IsOn));
        Assert.Equal(0, raised);
        // Each toggle is named in its own language, so this list is the same whichever language is
        // current.
        Assert.Equal(["English", "한국어", "Русский"], picker.BtnChangeLang.Select(t => t.Node.GetInChildren<Text>()!.Value));
        Assert.Equal(2, Holder.curLangIndex);
        Assert.Equal(2, f.Host.Prefs.GetInt("LangIndex", -1));
    }

    [Fact]
    public void Each_picker_follows_a_choice_made_with_the_other_and_every_label_follows_both()
    {
        using var f = new GameFixture();
        OpenOptions(f);
        f.Tap("MainScreen/OptionMenu/LanguageToggles/Lang 1");
        f.Step();
        // Only the toggle was tapped, so the drop-down got its new value and caption by following
        // the change.
        Assert.Equal(1, Dropdown(f).Value);
        Assert.Equal("한국어", Dropdown(f).Caption);
        Assert.Equal("설정", f.Node("MainScreen/OptionMenu/Title").Get<Text>()!.Value);

        // Through the drop-down's own list: open it, press the third option.
        f.Tap("MainScreen/OptionMenu/LanguageDropdown");
        Assert.True(Dropdown(f).IsOpen);
        // The option is pressed at its screen position, as a player would. The index counts from
        // 0, so 2 is Russian.
        var screen = f.Host.UI.ScreenPointOfOption(Dropdown(f), 2);
        f.Headless.Tap(screen.X, screen.Y);
        f.Step();
        Assert.Equal(2, Holder.curLangIndex);
        // Checks all three toggles, so the one turned on by the earlier tap must have gone off
        // again.
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(i => ToggleOf(f, i).IsOn));
        Assert.Equal("Настройки", f.Node("MainScreen/OptionMenu/Title").Get<Text>()!.Value);
        Assert.Equal("ИГРАТЬ", f.Node("MainScreen/Start/Face/Label").Get<Text>()!.Value);
    }

    [Theory]
    [InlineData(3, false)]   // as many options as languages: the authored texts stay
    [InlineData(2, true)]    // another count: one option per language, named in its own language
    public void The_drop_down_keeps_authored_options_only_when_they_number_the_languages(int authored, bool rebuilt)
    {
        using var f = new GameFixture();
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5));
        var n = f.Node("MainScreen").AddChild("ProbePicker");
        n.Add<UIRect>().Size = new Vector2(400, 60);
        var dropdown = n.Add(new Dropdown());
        var names = Enumerable.Range(0, authored).Select(i => "option " + i).ToList();
        // The options must be in place before the picker is added and stepped, since their number
        // decides what it does: 3 match the three languages and stay, 2 do not and are replaced.
        dropdown.Options.AddRange(names);
        n.Add(new LocalizeSettingDropDown());
        f.Step();
        Assert.Equal(rebuilt ? ["English", "한국어", "Русский"] : names, dropdown.Options);
        // The search covers the whole log, so in the case of 3 the menu's own drop-down must not
        // have logged a rebuild either.
        Assert.Equal(rebuilt, f.Log.Lines.Any(l => l.Message == "드롭다운 업데이트 plz"));
        Holder.SetLangIndex(2);
        // Options map to languages by position, so index 2 is selected even where the authored
        // text is just "option 2".
        Assert.Equal(2, dropdown.Value);
    }
}
