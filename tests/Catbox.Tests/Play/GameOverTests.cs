/*
 * Covers the end of a game: clearing the board, recording score and gold, music and jingle, and
 * the ways on to a new game or the main screen. Most tests call GameOver directly on a started
 * game and run frames until the result screen shows. Restart and Reset reload the scene, after
 * which GameFixture.Game is another object, so tests keep the old one to notice the swap. The
 * remaining tests cover a finger still down, a failing store and a merge early in a replayed game.
 */
using System.Numerics;
using Catbox.Tests.Progress;
using Microsoft.Data.Sqlite;

namespace Catbox.Tests.Play;

public class GameOverTests
{
    [Fact]
    public void Game_over_shrinks_every_cat_adding_its_base_score_records_the_result_and_credits_the_gold()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        f.DropAt(0);
        // Levels 4 and 6 differ from each other and from the level 0 cats, so nothing merges and
        // the sum below stays predictable.
        var a = f.Place(4, new Vector2(-250, Layout.FloorTop + 60));
        var b = f.Place(6, new Vector2(250, Layout.FloorTop + 80));
        f.Seconds(1);
        // Score and level are set by hand so that the expected result does not depend on how the
        // cats fell.
        game.score = 1234;
        game.currentLevel = 6;
        // The dropped cat, the two placed ones and the next held cat (a level 0 each for the game's cats).
        var onBoard = game.bubblePool.Where(p => p.Node.IsShown).Select(p => p.level).Order().ToArray();
        // Pins the board first, because the expected score is computed from this same list and
        // would otherwise follow any stray cat.
        Assert.Equal([0, 0, 4, 6], onBoard);
        game.GameOver();
        game.GameOver(); // a second call is ignored
        f.Seconds(0.05f);
        // Checked almost at once: physics has to be off before the shrinking is done, or the cats
        // would go on moving.
        Assert.False(a.rigid!.Simulated);
        f.Seconds(2.5f);
        // Every cat adds its level's points, without combo.
        int end = 1234 + onBoard.Sum(l => game.levelScore[l]);
        Assert.Equal(end, game.score);
        Assert.Equal(Vector2.Zero, b.Node.LocalScale);
        var data = GameFixture.Data;
        Assert.Equal(end, data.currentScore.score);
        Assert.Equal(6, data.currentScore.level);
        Assert.Equal(2, data.newRankIndex);
        Assert.Equal(12 + 60 + 10, game.getResultGold);
        // The store started without gold, so the balance in memory and the saved one both equal
        // the payout of 82.
        Assert.Equal(82, data.myGold);
        Assert.Equal(82, f.Host.Save.Load("Gold", 0));
        Assert.True(f.Node("ResultScreen").IsShown);
        Assert.False(f.Node("PlayScreen").IsShown);
        Assert.False(game.TouchPad!.IsShownSelf);
        Assert.False(game.overLine!.IsShownSelf);
    }

    [Fact]
    public void With_music_on_the_music_fades_for_about_eight_seconds_then_the_sad_jingle_plays()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        game.GameOver();
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen").IsShown, 5));
        // The fade is timed from the moment the result screen shows, not from the GameOver call.
        double shownAt = f.Host.Time.GameTime;
        var recorder = f.Host.Audio.Recorder!;
        Assert.True(f.Headless.RunUntil(() => recorder.Played.Any(p => p.Clip == "over"), 10));
        double overAt = recorder.Played.Last(p => p.Clip == "over").At;
        // Forty steps whose waits add up to 7.8 s, each rounded up to whole 1/60 s frames.
        Assert.InRange(overAt - shownAt, 7.6, 8.2);
        // The last argument is a precision of 3 decimals, which absorbs the rounding of many small
        // volume steps.
        Assert.Equal(0f, game.bgmPlayer!.Volume, 3);
    }

    [Fact]
    public void With_music_off_the_jingle_plays_as_soon_as_the_result_screen_shows()
    {
        // Saved before the game boots, so the music is silent from the start and there is nothing
        // to fade.
        using var f = new GameFixture(seedStore: s => s.Save("BGM", false));
        f.StartGame();
        var game = GameFixture.Game;
        Assert.Equal(0f, game.bgmPlayer!.Volume);
        game.GameOver();
        var recorder = f.Host.Audio.Recorder!;
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen").IsShown, 5));
        // No time is run after the screen shows, so a jingle that waited out the fade would be
        // missing here.
        Assert.Contains(recorder.Played, p => p.Clip == "over");
    }

    [Fact]
    public void Play_again_reloads_the_scene_and_starts_a_new_game_with_a_start_coin()
    {
        using var f = new GameFixture();
        f.StartGame();
        var firstGame = GameFixture.Game;
        // Starting the first game leaves 2 coins and the replay takes one more, hence the 1
        // expected at the end.
        Assert.Equal(2, GameFixture.Data.StartCoinCount);
        firstGame.GameOver();
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen").IsShown, 5));
        firstGame.Restart();
        Assert.True(f.Log.Contains("▶▶ Game Restart ◀◀"));
        // Restart returns before the new scene exists, so the test waits until another game object
        // is in place.
        Assert.True(f.Headless.RunUntil(() => GameFixture.Game != firstGame, 2), "the scene was not reloaded");
        Assert.True(GameFixture.Data.isRestart);
        // The stored flag is cleared on the new scene's first frame, so a crash does not restart again.
        Assert.True(f.Headless.RunUntil(() => !f.Host.Save.Load("isRestart", true), 0.2f));
        // The flag in memory stays set after the stored one is cleared, while the new game is
        // still to begin.
        Assert.True(GameFixture.Data.isRestart);
        Assert.True(f.Headless.RunUntil(() => GameFixture.Game.lastBubble is not null, 4), "no new game");
        Assert.True(f.Node("PlayScreen").IsShown);
        Assert.Equal(1, GameFixture.Data.StartCoinCount);
        Assert.True(f.Log.Contains("▶▶ GameManager GetRestart : True"));
    }

    [Fact]
    public void Home_reloads_the_scene_to_the_main_screen()
    {
        using var f = new GameFixture();
        f.StartGame();
        var firstGame = GameFixture.Game;
        firstGame.GameOver();
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen").IsShown, 5));
        // Unlike Restart, this leaves isRestart false, so the new scene stays on the main screen
        // and no cat comes out.
        firstGame.Reset();
        Assert.True(f.Headless.RunUntil(() => GameFixture.Game != firstGame, 2));
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 2));
        Assert.Null(GameFixture.Game.lastBubble);
        Assert.False(GameFixture.Data.isRestart);
    }

    [Fact]
    public void A_release_during_the_game_over_sequence_neither_drops_the_vanished_cat_nor_spends_a_drop()
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        var held = game.lastBubble!;
        // The pointer works in screen coordinates, so the world position is converted first.
        var p = f.Host.Display.WorldToScreen(new System.Numerics.Vector2(100, 0));
        f.Headless.Press(p.X, p.Y);
        // Gives the press time to become a drag; the assertion after it makes sure the later
        // release really ends one.
        f.Step(5);
        Assert.True(held.isDrag);
        int drops = game.dropCount;

        game.GameOver();
        f.Step(3);
        // The finger lifts three frames into the sequence, when the held cat is already being
        // cleared away.
        f.Headless.Release(p.X, p.Y);
        f.Seconds(0.5f);
        // A drop would switch the cat's physics on, so Simulated staying false shows that it was
        // not let go.
        Assert.False(held.rigid!.Simulated);
        Assert.False(held.isDrag);
        Assert.Equal(drops, game.dropCount);
        Assert.Equal(drops.ToString(), game.textDropCount!.Value);
    }

    [Fact]
    public void The_result_and_its_gold_are_saved_together_or_not_at_all()
    {
        using var f = new GameFixture(seedStore: Saved.All(Saved.Ranking((300, 1), (500, 2), (900, 3), (250, 1)), s => s.Save("Gold", 40)));
        f.StartGame();
        // The gold is written after the ranking; make that write fail as a crash or a full disk would.
        using (var c = new SqliteConnection($"Data Source={f.Host.Save.FilePath};Pooling=False"))
        {
            // Pooling is off, so leaving this block really closes the second connection before the
            // game writes to the same file.
            c.Open();
            using var cmd = c.CreateCommand();
            // Aborts only updates of the Gold row. That row must already exist for its write to be
            // an update, which is why the store is seeded with 40.
            cmd.CommandText =
                "CREATE TRIGGER fail_gold BEFORE UPDATE ON entries WHEN NEW.key = 'Gold' BEGIN SELECT RAISE(ABORT, 'disk full'); END;";
            cmd.ExecuteNonQuery();
        }
        var game = GameFixture.Game;
        // Higher than every seeded score, so a ranking saved without its gold would show up in
        // RankScore.
        game.score = 1000;
        game.GameOver();

        // The player still sees the result; the store keeps the state from before this game.
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen").IsShown, 5));
        Assert.True(f.Log.Contains("The result of this game could not be saved"));
        // The ranking was written before the gold failed, so finding the old values shows that its
        // write was undone as well.
        Assert.Equal([300, 500, 900, 250], f.Host.Save.Load("RankScore", Array.Empty<int>()));
        Assert.Equal(40, f.Host.Save.Load("Gold", -1));
        Assert.Equal(40, GameFixture.Data.myGold);
    }

    [Fact]
    public void A_level_rise_in_a_replayed_game_before_its_strip_appears_completes_its_merge()
    {
        using var f = new GameFixture();
        f.StartGame();
        // Longer than the 1.1 s a strip needs to appear, so the first game has set the static
        // NextBubble.instance before the replay.
        f.Seconds(1.5f);
        var first = GameFixture.Game;
        first.GameOver();
        Assert.True(f.Headless.RunUntil(() => f.Node("ResultScreen").IsShown, 5));
        first.Restart();
        Assert.True(f.Headless.RunUntil(() => GameManager.instance != first && f.Node("PlayScreen").IsShown, 4), "no new game");

        // The new strip shows up 1.1 s into the game; a merge raises the level before that.
        int level = GameFixture.Game.currentLevel;
        var a = f.Place(level, new Vector2(0, Layout.FloorTop + 40));
        // Nearly the same x and 80 higher, so this cat falls onto the first and the two merge into
        // a.
        f.Place(level, new Vector2(4, Layout.FloorTop + 120));
        Assert.True(f.Headless.RunUntil(() => a.level == level + 1, 2), "no merge");
        f.Seconds(1);
        // A flag still set would mean that the merge broke off partway.
        Assert.False(a.isMerge);
        Assert.Equal(0, f.Log.Count(LogLevel.Error));
        // The static reference has to point at the new scene's strip, not at the one from the
        // first game.
        Assert.Same(NextBubble.instance, f.Headless.Find<NextBubble>());
        Assert.Equal(level + 1, NextBubble.instance!.currentLevel);
    }
}
