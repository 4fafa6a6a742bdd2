/*
 * Plays the player's part in the local sign-in: the test starts it, waits for f.Local.Dialog to
 * appear, then types, taps or cancels. Results come through a callback some frames later, so
 * RunUntil steps the host until the callback or the dialog is there, with a limit of 5. The tests
 * pin down how long a session and a player id live, that a failed attempt reports once, and which
 * names the prompt accepts.
 */
namespace Catbox.Host.Tests.Games;

public class SignInTests
{
    [Fact]
    public void The_first_sign_in_asks_for_a_name_later_ones_are_silent_and_a_relaunch_keeps_the_session()
    {
        using var f = new GamesFixture();
        var first = f.SignIn("Mochi");
        Assert.True(first.Success);
        Assert.Equal("Mochi", first.Player.DisplayName);
        Assert.Matches("^local-[0-9a-f]{16}$", first.Player.Id);
        Assert.True(f.Games.IsSignedIn);

        // A relaunch starts signed in, and a sign-in asks nothing.
        f.Relaunch();
        Assert.Equal(first.Player, f.Games.Player);
        var again = f.Await<SignInResult>(f.Games.SignIn);
        // Checked once the sign-in has ended: the stored session answered it without leaving a
        // prompt open.
        Assert.Null(f.Local.Dialog);
        Assert.Equal(first.Player, again.Player);

        // Signing out ends the session only: the prompt comes back with the name, and the id stays.
        f.Games.SignOut();
        Assert.False(f.Games.IsSignedIn);
        f.Relaunch();
        // Asked again after the relaunch because the sign-out must be stored too, not just applied
        // to the running host.
        Assert.False(f.Games.IsSignedIn);
        SignInResult? result = null;
        f.Games.SignIn(r => result = r);
        Assert.True(f.Headless.RunUntil(() => f.Local.Dialog is not null, 5));
        Assert.Equal("Mochi", f.Local.Dialog!.Field.Value);
        f.Tap(f.Local.Dialog.SignIn.Node);
        Assert.True(f.Headless.RunUntil(() => result is not null, 5));
        // The prefilled name was accepted untouched, and the id must match the first one: signing
        // out forgets the session but not the player.
        Assert.Equal(first.Player.Id, result!.Player.Id);
    }

    public static TheoryData<string> WaysNotToSignIn => ["cancel button", "Back key", "refused by the service", "scene reloaded"];

    [Theory]
    [MemberData(nameof(WaysNotToSignIn))]
    public void A_sign_in_that_does_not_happen_fails_once_and_leaves_no_session(string how)
    {
        using var f = new GamesFixture(how == "refused by the service" ? new() { ["games.fail.sign_in"] = "true" } : null);
        int calls = 0;
        SignInResult? result = null;
        f.Games.SignIn(r => { calls++; result = r; });
        // Stops on a result as well as on a dialog, since a refused sign-in may end without a
        // prompt ever being open.
        f.Headless.RunUntil(() => result is not null || f.Local.Dialog is not null, 5);
        // The refusal by the service has no case here, as the setting given to the fixture already
        // causes it.
        switch (how)
        {
            case "cancel button": f.Tap(f.Local.Dialog!.Cancel.Node); break;
            case "Back key": f.Headless.Back(); break;
            case "scene reloaded": f.Host.LoadScene("T"); break;
        }
        Assert.True(f.Headless.RunUntil(() => result is not null, 5));
        // Ten more frames give a second callback the chance to arrive before the calls are
        // counted.
        f.Headless.Step(10);
        Assert.Equal(1, calls);
        Assert.False(result!.Success);
        Assert.Equal(GamesPlayer.Nobody, result.Player);
        Assert.NotEmpty(result.Error);
        Assert.False(f.Games.IsSignedIn);
        Assert.Null(f.Local.Dialog);
    }

    [Fact]
    public void The_prompt_keeps_a_name_it_cannot_use_and_says_why()
    {
        using var f = new GamesFixture();
        SignInResult? result = null;
        f.Games.SignIn(r => result = r);
        f.Headless.RunUntil(() => f.Local.Dialog is not null, 5);
        var dialog = f.Local.Dialog!;
        f.Headless.Type("!");
        f.Headless.Key("Enter");
        f.Headless.Step(3);
        Assert.NotEmpty(dialog.Problem.Value);
        // A refused name does not end the sign-in: the callback stays uncalled, the dialog stays
        // open, and what is typed next is added to the "!" already there.
        Assert.Null(result);
        f.Headless.Type("  Tom   Cat ");
        f.Headless.Step();
        f.Tap(dialog.SignIn.Node);
        Assert.True(f.Headless.RunUntil(() => result is not null, 5));
        // The field held "!  Tom   Cat ", so each run of spaces shrinks to one and the space at
        // the end is dropped.
        Assert.Equal("! Tom Cat", result!.Player.DisplayName);
    }

    /// <summary>
    /// CheckName returns null for a usable name and a problem otherwise. Among the refused are one
    /// letter, the empty name, one without any letter or digit, and one of 17 letters.
    /// </summary>
    [Theory]
    [InlineData("Mochi", true)]
    [InlineData("고양이", true)]
    [InlineData("Tom Cat 2", true)]
    [InlineData("M", false)]
    [InlineData("", false)]
    [InlineData("--__--", false)]
    [InlineData("ABCDEFGHIJKLMNOPQ", false)]
    public void Names(string name, bool usable) => Assert.Equal(usable, SignInDialog.CheckName(name) is null);

    [Fact]
    public void Two_sign_ins_during_one_prompt_both_end_with_its_answer()
    {
        using var f = new GamesFixture();
        var results = new List<SignInResult>();
        f.Games.SignIn(results.Add);
        f.Games.SignIn(results.Add);
        f.Headless.RunUntil(() => f.Local.Dialog is not null, 5);
        // Lets a second prompt show itself if the second call were to open one; the two calls must
        // share a single node.
        f.Headless.Step(5);
        Assert.Single(f.Host.Scene!.Root.Children, n => n.Name == "GamesSignIn");
        f.Headless.Type("Nabi");
        f.Headless.Key("Enter");
        Assert.True(f.Headless.RunUntil(() => results.Count == 2, 5));
        Assert.All(results, r => Assert.Equal("Nabi", r.Player.DisplayName));
        f.Headless.Step();
        Assert.DoesNotContain(f.Host.Scene!.Root.Children, n => n.Name == "GamesSignIn");
    }
}
