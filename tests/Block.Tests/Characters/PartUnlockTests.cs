/*
 * Checks the card pick and the unlock sequence on a small scene that the constructor builds by
 * hand: a screen, a ten-layer character and three cards. Show has to come before a pick, because
 * it sets the record and readies both the layers and the cards from it. A pick changes BlockData
 * at once, while the visible sequence takes about eight seconds of game time, which the tests step
 * through with Advance. The control's CurUnlockPart and the close button follow only when the
 * sequence ends or is skipped.
 */
using System.Numerics;
using Glimtide.Engine;
using Glimtide.Engine.Animation;
using Glimtide.Engine.Graphics;
using Glimtide.Engine.Input;
using Glimtide.Engine.UI;

namespace Glimtide.Tests.Characters;

public sealed class PartUnlockTests : IDisposable
{
    private const int LayerCount = 10;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there when the tree is
    /// built.
    /// </summary>
    private readonly TestGame game = TestGame.Bare();
    private readonly DynamicRoleUI screen;
    private readonly AnimRoleCtrl ctrl;
    private readonly RandomUnlockPartCtrl panel;
    private readonly List<Sprite> parts = new();

    public PartUnlockTests()
    {
        var host = game.Host;
        using (host.BeginBatch())
        {
            var root = host.CreateObject("Screen");
            screen = root.AddComponent<DynamicRoleUI>();
            var play = host.CreateObject("Play");
            play.SetParent(root, false);
            screen.playBtn = play.AddComponent<Button>();
            // Starts hidden, because the tests take its appearance as the sign that a reveal has
            // ended.
            play.SetActive(false);

            // Built below the screen's object, which is how the control comes to have a screen.
            // The last test makes a copy elsewhere and finds roleUI null.
            ctrl = BuildCharacter(new SceneObject("Role0", root), parts);

            var cards = host.CreateObject("Cards");
            cards.SetParent(root, false);
            panel = cards.AddComponent<RandomUnlockPartCtrl>();
            for (int i = 0; i < 3; i++)
            {
                var card = host.CreateObject("Card" + i);
                card.SetParent(cards, false);
                card.AddComponent<Image>();
                panel.unlockBtns.Add(card.AddComponent<Button>());
                // The face must be the card's first child, because Face reads it by index.
                var face = host.CreateObject("Face");
                face.SetParent(card, false);
                face.AddComponent<Image>();
            }
        }
        // Connected by hand, as these tests do not use the screen's own Show, which would make a
        // copy from a loaded asset.
        screen.RoleCtrl = ctrl;
        game.Frame();
    }

    public void Dispose() => game.Dispose();

    /// <summary>A character asset's tree: ten layers, each an image with an idle and a kiss animation.</summary>
    private static AnimRoleCtrl BuildCharacter(SceneObject role, List<Sprite> parts)
    {
        var ctrl = role.AddComponent<AnimRoleCtrl>();
        for (int k = 0; k < LayerCount; k++)
        {
            var layer = new SceneObject("Layer" + k, role);
            layer.AddComponent<Image>();
            var animator = layer.AddComponent<LayerAnimator>();
            animator.Animations.Add(Spin("dai_ji", 5));
            animator.Animations.Add(Spin("kiss", 20));
            ctrl.RoleAnimations.Add(animator);
            // A separate sprite per layer lets the tests tell by reference which part a card
            // shows.
            var sprite = new Sprite(new Texture2D(1, 1), "Part" + k);
            parts.Add(sprite);
            ctrl.Parts.Add(sprite);
        }
        return ctrl;
    }

    /// <summary>
    /// Turns from 0 to the given angle over a clip of one second. The tests look only at the clip's
    /// name, which must match the one the control plays.
    /// </summary>
    private static LayerAnimation Spin(string name, float degrees) => new()
    {
        Name = name,
        Duration = 1,
        Tracks =
        {
            new LayerTrack { Path = "", Rotation = { new LayerKey<float>(0, 0), new LayerKey<float>(1, degrees) } },
        },
    };

    private static BlockData Data => BlockData.Instance;

    /// <summary>
    /// Only for ids that have an entry: GetRole gives null for the others, and the test would stop
    /// with a null reference.
    /// </summary>
    private RoleInfoData Role(int id) => Data.GetRole(id)!;

    private SceneObject Layer(int k) => ctrl.RoleAnimations[k].Owner;

    private string? Playing(int k) => ctrl.RoleAnimations[k].AnimationState.CurrentName;

    private SceneObject Card(int i) => panel.unlockBtns[i].Owner;

    private SceneObject Face(int i) => Card(i).Children[0];

    /// <summary>What the screen does on show: copy prepared, cards face down.</summary>
    private void Show(int curPart, int roleId = 0)
    {
        // Set high so that no test runs out of reveals by accident. A test about too few reveals
        // has to lower it after calling Show.
        Data.MaxLevelId = 200; // reveals to spend
        Data.CurRoleID = roleId;
        // There is no entry for id 2 or for a cleared list, and then no part count to set.
        if (Data.GetRole(roleId) is { } role) role.CurPart = curPart;
        // The record must be complete by now, since Init decides from it which layers are hidden.
        ctrl.Init();
        panel.InitData();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Init_hides_the_unlocked_layers_and_idles_the_rest(int curPart)
    {
        Show(curPart);

        Assert.Equal(curPart, ctrl.CurUnlockPart);
        for (int k = 0; k < LayerCount; k++)
        {
            // With four parts revealed, layers 0 to 3 are hidden and layers 4 to 9 are shown.
            Assert.Equal(k >= curPart, Layer(k).ActiveSelf);
            if (k >= curPart) Assert.Equal("dai_ji", Playing(k));
        }
        Assert.All(panel.unlockBtns, b => Assert.True(b.Enabled));
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(Face(i).ActiveSelf));
    }

    [Fact]
    public void One_pick_runs_the_whole_unlock_timeline()
    {
        Show(0);
        // Taken before the pick, because the layer's fall is measured from here.
        var start = Layer(0).WorldPosition;

        // The middle card is picked and shows part 0: the next part comes from the record,
        // whichever card is chosen.
        panel.unlockBtns[1].Click();
        // The record changes at once, long before the layer goes.
        Assert.Equal(1, Role(0).CurPart);
        Assert.True(Data.IsGuide);
        Assert.False(Role(0).AllUnlocked);
        Assert.Equal(0, Data.CurRoleID);
        Assert.Same(parts[0], Face(1).GetComponent<Image>()!.Sprite);

        // The card flips: narrow at the middle, face up and full width by the end of the turn.
        game.Advance(0.2);
        // The face is still hidden at 0.2 s, so the picture does not show before the card has
        // narrowed.
        Assert.InRange(Card(1).LocalScale.X, 0f, 0.5f);
        Assert.False(Face(1).ActiveSelf);
        game.Advance(0.35);
        Assert.True(Face(1).ActiveSelf);
        Assert.Equal(1f, Card(1).LocalScale.X, 3);

        // The number after each step is the time since the pick: 0.2 + 0.35 + 0.5 = 1.05. By now
        // the cards are shrinking and can no longer be picked.
        game.Advance(0.5); // 1.05
        Assert.All(panel.unlockBtns, b => Assert.False(b.Enabled));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Card(i).LocalScale.X < 1));
        game.Advance(0.5); // 1.55
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(Vector2.Zero, Card(i).LocalScale));

        game.Advance(0.5); // 2.05
        // While it goes, the layer sinks, fades and grows at once, and does not drift sideways.
        Assert.True(Layer(0).WorldPosition.Y < start.Y);
        Assert.Equal(start.X, Layer(0).WorldPosition.X, 3);
        Assert.True(Layer(0).GetComponent<Image>()!.Color.A < 1);
        Assert.True(Layer(0).LocalScale.X > 1);

        // This step and the next enclose the moment the layer goes, between 3.4 and 3.55 s. The
        // other layers must still be idle just before it and kissing just after.
        game.Advance(1.35); // 3.4
        Assert.True(Layer(0).ActiveSelf);
        Assert.Equal("dai_ji", Playing(1));
        game.Advance(0.15); // 3.55
        Assert.False(Layer(0).ActiveSelf);
        Assert.Equal(start.Y - 1, Layer(0).WorldPosition.Y, 2); // 100 layout units down
        Assert.Equal(1.2f, Layer(0).LocalScale.X, 3);
        Assert.All(Enumerable.Range(1, LayerCount - 1), k => Assert.Equal("kiss", Playing(k)));

        // The kiss must last to 7.45 s and be over by 7.55 s, about four seconds in all.
        game.Advance(3.9); // 7.45
        Assert.Equal("kiss", Playing(5));
        game.Advance(0.1); // 7.55
        Assert.All(Enumerable.Range(1, LayerCount - 1), k => Assert.Equal("dai_ji", Playing(k)));

        game.Advance(0.4); // 7.95
        Assert.False(screen.playBtn!.Owner.ActiveSelf);
        // Still 0, although the record has said 1 since the pick: the control's own count moves
        // only at the end.
        Assert.Equal(0, ctrl.CurUnlockPart);
        game.Advance(0.1); // 8.05
        Assert.True(screen.playBtn.Owner.ActiveSelf);
        Assert.Same(screen.playBtn, game.Host.Events.Focused); // the keys go on from the way out
        Assert.True(Role(0).Unlocked);
        Assert.Equal(1, ctrl.CurUnlockPart);
        Assert.Equal(1, Role(0).CurPart);
    }

    [Fact]
    public void The_tenth_part_completes_the_character_and_moves_on()
    {
        // One part is left, so a single pick brings the count to ten and completes the character.
        Show(9);
        panel.unlockBtns[0].Click();

        Assert.Equal(10, Role(0).CurPart);
        Assert.True(Role(0).AllUnlocked);
        // The current character changes with the pick, not at the end of the sequence.
        Assert.Equal(1, Data.CurRoleID);
        Assert.Same(parts[9], Face(0).GetComponent<Image>()!.Sprite);

        // Waits for character 1's flag, because the end of the sequence looks up the current
        // character then, and that has been 1 since the pick.
        game.AdvanceUntil(() => Role(1).Unlocked, 30); // the end of the sequence
        Assert.False(Layer(9).ActiveSelf);
        Assert.Equal(10, ctrl.CurUnlockPart);
        // The end of the sequence marks the character that is current now.
        Assert.True(Role(1).Unlocked);
        Assert.False(Role(0).Unlocked);
    }

    [Fact]
    public void A_second_pick_unlocks_nothing_more_and_ends_the_reveal()
    {
        Show(2);
        panel.unlockBtns[0].Click();
        // By 0.6 s the first card has finished turning, and the cards are not yet switched off.
        game.Advance(0.6);
        // During a reveal a click on another card counts as the skip, so the record goes from 2 to
        // 3 and not to 4.
        panel.unlockBtns[2].Click();
        game.Frame();

        Assert.Equal(3, Role(0).CurPart);
        Assert.False(Face(2).ActiveSelf);
        Assert.True(screen.playBtn!.Owner.ActiveSelf);

        // The unlock itself ran once: part 2 went, part 3 stays, also once the old timeline would be over.
        game.Advance(8);
        // Layers count from zero, so the third part is layer 2.
        Assert.False(Layer(2).ActiveSelf);
        Assert.True(Layer(3).ActiveSelf);
        Assert.Equal(3, ctrl.CurUnlockPart);

        // The next show offers a fresh pick.
        Show(3);
        // The reveal left the cards at zero scale, so InitData has to restore them before a new
        // pick.
        Assert.Equal(Vector2.One, Card(0).LocalScale);
        panel.unlockBtns[2].Click();
        Assert.Equal(4, Role(0).CurPart);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Skip { Click, Key }

    /// <summary>Skipped before the cards go, while the layer sinks, and in the kiss: the end is the one the whole timeline reaches.</summary>
    [Theory]
    [InlineData(Skip.Key, 0.3)]
    [InlineData(Skip.Click, 1.2)]
    [InlineData(Skip.Key, 2.5)]
    [InlineData(Skip.Click, 5.0)]
    public void A_click_or_a_key_during_the_reveal_jumps_to_its_end(Skip how, double after)
    {
        Show(0);
        var start = Layer(0).WorldPosition;
        panel.unlockBtns[1].Click();
        // The four times fall in different stages: 0.3 while the card turns, 1.2 while the cards
        // shrink, 2.5 while the layer sinks and 5.0 in the kiss.
        game.Advance(after);
        Assert.False(screen.playBtn!.Owner.ActiveSelf);

        // The tap lands on the screen's own object, not on a card, so it can only mean a skip.
        if (how == Skip.Key) game.Host.PressKey(Key.Space);
        else game.Host.Tap(screen.Owner);
        game.Frame();

        Assert.True(screen.playBtn.Owner.ActiveSelf);
        Assert.Same(screen.playBtn, game.Host.Events.Focused);
        Assert.False(screen.IsRevealing);
        Assert.False(Layer(0).ActiveSelf);
        // The layer must end at its final place even when the skip came before it had begun to
        // sink.
        Assert.Equal(start.Y - 1, Layer(0).WorldPosition.Y, 2);
        Assert.All(Enumerable.Range(1, LayerCount - 1), k => Assert.True(Layer(k).ActiveSelf));
        Assert.All(Enumerable.Range(1, LayerCount - 1), k => Assert.Equal("dai_ji", Playing(k)));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(Vector2.Zero, Card(i).LocalScale));
        Assert.All(panel.unlockBtns, b => Assert.False(b.Enabled));
        Assert.Equal(1, ctrl.CurUnlockPart);
        Assert.True(Role(0).Unlocked);

        // What the timeline had left does not run on.
        game.Advance(8.5);
        // The 8.5 s just passed are longer than the whole sequence, so a step left over from it
        // would have hidden this layer or raised the count.
        Assert.True(Layer(1).ActiveSelf);
        Assert.Equal(1, ctrl.CurUnlockPart);
        Assert.Equal(1, Role(0).CurPart);
        Assert.Equal("dai_ji", Playing(1));
    }

    [Theory]
    [InlineData(false)] // CurRoleID 2: both characters complete
    [InlineData(true)]  // a record without character entries
    public void No_character_left_shows_complete_and_a_pick_changes_nothing(bool dropEntries)
    {
        if (dropEntries) Data.RoleInfoDatas.Clear();
        // Both cases leave GetRole without an entry: id 2 is past the last character, and a
        // cleared list has none for id 0.
        Show(0, roleId: dropEntries ? 0 : 2);

        Assert.All(Enumerable.Range(0, LayerCount), k => Assert.False(Layer(k).ActiveSelf));
        Assert.Equal(LayerCount, ctrl.CurUnlockPart);

        panel.unlockBtns[0].Click();
        // Longer than a full sequence, so one started by mistake would have shown the close button
        // by now.
        game.Advance(9);
        Assert.False(Data.IsGuide);
        Assert.False(Face(0).ActiveSelf);
        // A refused pick leaves the card as it was, not switched off as in a reveal.
        Assert.True(panel.unlockBtns[0].Enabled);
        Assert.False(screen.playBtn!.Owner.ActiveSelf);
        Assert.Equal(dropEntries ? 0 : 2, Data.CurRoleID);
    }

    [Fact]
    public void With_no_reveal_earned_a_card_stays_down()
    {
        Show(2);
        // Comes after Show, which sets the level to 200. Now (3 - 1) - 2 = 0 reveals are left, and
        // the pick must notice this at the click.
        Data.MaxLevelId = 3; // two wins, two parts revealed
        panel.unlockBtns[0].Click();
        // A card that had been accepted would be face up by now.
        game.Advance(0.6);
        Assert.Equal(2, Role(0).CurPart);
        Assert.False(Face(0).ActiveSelf);
    }

    [Fact]
    public void An_unlock_whose_layer_is_missing_still_ends_with_the_close_button()
    {
        Show(4);
        // Layer 4 is the one the next unlock removes. Its animator stays in the list, so the
        // sequence meets a destroyed object.
        ctrl.RoleAnimations[4].Owner.Destroy();
        game.Frame();
        panel.unlockBtns[0].Click();
        // The player must get the way out even though there is no layer to animate.
        game.AdvanceUntil(() => screen.playBtn!.Owner.ActiveSelf, 30);
        Assert.Equal(5, ctrl.CurUnlockPart);
        Assert.Equal(5, Role(0).CurPart);
    }

    [Fact]
    public void Key_A_plays_the_unlock_without_touching_the_record_only_with_the_developer_keys_on()
    {
        Show(0);
        game.Host.PressKey(Key.A);
        game.Advance(2.1);
        Assert.True(Layer(0).ActiveSelf); // a player's stray A does nothing

        // The options are replaced as a whole, by a copy in which only DebugKeys differs.
        game.Host.Items.Set(game.Host.GameOptions() with { DebugKeys = true });
        game.Host.PressKey(Key.A);

        // The key starts no card turn, so the layer is already gone at 2.1 s, where a pick needs
        // about 3.5 s.
        game.Advance(2.1);
        Assert.False(Layer(0).ActiveSelf);
        Assert.Equal("kiss", Playing(1));
        game.Advance(6);
        // The control counts the part while the record stays at 0: here only the picture moves on.
        Assert.Equal(1, ctrl.CurUnlockPart);
        Assert.Equal("dai_ji", Playing(1));

        Assert.Equal(0, Role(0).CurPart);
        Assert.False(Data.IsGuide);
        Assert.Equal(0, Data.CurRoleID);
    }

    [Fact]
    public void A_copy_under_another_screen_inits_and_unlocks_without_a_screen()
    {
        // The date screen and the viewer make their copies the same way, from the loaded asset.
        var asset = SceneObject.CreateTemplate("Role0");
        // The sprites are not checked here, so their list is thrown away.
        BuildCharacter(asset, new List<Sprite>());
        var other = game.Host.CreateObject("OtherScreen");
        // The control is read from the copy, so the layers checked below are the copy's own and
        // not the asset's.
        var copy = SceneObject.Instantiate(asset, other, game.Host).GetComponent<AnimRoleCtrl>()!;
        game.Frame();
        Role(0).CurPart = 3;
        copy.Init();

        Assert.Null(copy.roleUI);
        Assert.False(copy.RoleAnimations[2].Owner.ActiveSelf);
        Assert.True(copy.RoleAnimations[3].Owner.ActiveSelf);

        // Called directly, without cards. The sequence must run to its end with no screen to show
        // a close button on, and only the count tells that it has finished.
        copy.UnlockPart();
        game.AdvanceUntil(() => copy.CurUnlockPart == 4, 30);
        Assert.False(copy.RoleAnimations[3].Owner.ActiveSelf);
    }
}
