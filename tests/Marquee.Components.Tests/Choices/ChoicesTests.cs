/*
 * Drives a ChoicesComponent question inside a joined game and checks both directions of its
 * traffic with the host. StartAsync joins the game, builds the question in the game scene and
 * steps one frame; only after that step do the buttons react. Taps are read back as batches
 * holding "answer" and sometimes "success", while HostSends delivers "choose", "reset",
 * "correctIndices" or "options". Tests that need a template or an animator build their own scene
 * in the same order.
 */
using Marquee.Components.Tests.Remote;
using Marquee.Components.Tests.Smartfox;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Choices;

public sealed class ChoicesTests
{
    /// <summary>A question with fixed options, one per child: option i has a button and a label.</summary>
    private static ChoicesComponent Question(int options, Action<ChoicesComponent>? configure = null)
    {
        var root = new SceneObject("Question");
        ChoicesComponent q = root.AddComponent<ChoicesComponent>();
        for (int i = 0; i < options; i++)
        {
            var child = new SceneObject("Option" + i, root);
            ChoiceComponent c = child.AddComponent<ChoiceComponent>();
            c.ChoiceButton = child.AddComponent<Button>();
            c.ChoiceText = new SceneObject("Label", child).AddComponent<Text>();
        }

        // Runs when the options exist but before the first frame, so values set here are in place
        // when Start reads the question.
        configure?.Invoke(q);
        return q;
    }

    /// <summary>
    /// Asks the question for its options at each call, so it follows a replaced option list.
    /// </summary>
    private static Button ButtonOf(ChoicesComponent q, int option) => q.Options()[option].ChoiceButton!;

    private static async Task<(LiveGame Game, ChoicesComponent Question)> StartAsync(int options, Action<ChoicesComponent>? configure = null)
    {
        LiveGame game = await HostDriven.JoinedAsync();
        ChoicesComponent? q = null;
        // The question is built inside the scene callback so that it belongs to the loaded scene;
        // the callback has filled q by the time the method returns.
        HostDriven.LoadGameScene(_ => q = Question(options, configure));
        game.Step(); // Start wires the buttons
        return (game, q!);
    }

    [Fact]
    public async Task Any_order_question_sends_each_answer_and_the_verdict_with_the_last_correct_one()
    {
        var (game, q) = await StartAsync(3, q => q.CorrectIndices = [2, 0]);
        await using var _ = game;
        int success = 0, fail = 0;
        q.onSuccess.AddListener(() => success++);
        q.onFail.AddListener(() => fail++);

        ButtonOf(q, 0).Press();
        DataObject first = HostDriven.HostReceives(game, "answer");
        Assert.Equal(0, first.GetInt("answer"));
        // Option 0 is correct, but 2 is still expected, so there is no verdict yet.
        Assert.False(first.ContainsKey("success"));
        Assert.Equal(0, success);

        ButtonOf(q, 2).Press();
        DataObject second = HostDriven.HostReceives(game, "answer");
        Assert.Equal(2, second.GetInt("answer"));
        Assert.True(second.GetBool("success"));
        Assert.Equal((1, 0), (success, fail));
        // Each correct tap takes its index off the stack, and the verdict falls when none is left.
        Assert.Empty(q.CorrectIndicesStack);
    }

    [Fact]
    public async Task Ordered_question_fails_at_the_first_wrong_order_and_then_sends_answers_only()
    {
        var (game, q) = await StartAsync(3, q =>
        {
            q.CorrectIndices = [2, 0];
            q.OrderMatters = true;
        });
        await using var _ = game;
        int fail = 0;
        q.onFail.AddListener(() => fail++);

        ButtonOf(q, 0).Press();
        DataObject wrong = HostDriven.HostReceives(game, "answer");
        Assert.Equal(0, wrong.GetInt("answer"));
        // Index 0 is in the list, but 2 was due first, so the order alone makes this tap wrong.
        Assert.False(wrong.GetBool("success"));
        Assert.Equal(1, fail);

        ButtonOf(q, 2).Press();
        DataObject later = HostDriven.HostReceives(game, "answer");
        Assert.Equal(2, later.GetInt("answer"));
        // The verdict has been given. Tapping 2 now neither sends another "success" nor raises
        // onFail again, though it is a listed index.
        Assert.False(later.ContainsKey("success"));
        Assert.Equal(1, fail);
    }

    [Fact]
    public async Task A_tap_is_sent_once_and_a_chosen_option_takes_no_more_taps_until_reset()
    {
        var (game, q) = await StartAsync(2, q => q.CorrectIndices = [1]);
        await using var _ = game;

        ButtonOf(q, 0).Press();
        ButtonOf(q, 0).Press(); // same frame, button already disabled
        HostDriven.HostReceives(game, "answer");
        ButtonOf(q, 0).Press(); // later frame
        // Leaves time for an unwanted second batch to arrive, without which the Single check would
        // prove nothing.
        HostDriven.Settle(game);
        Assert.Single(HostDriven.BatchesWith(game, "answer"));
        Assert.True(q.Options()[0].Chosen);

        // A reset with an index frees that option alone, here option 0; -1 stands for all of them.
        HostDriven.HostSends(game, new DataObject().PutInt("reset", 0));
        // The reset takes effect through the frame loop, so a frame is stepped before the option
        // is looked at.
        game.Step();
        Assert.False(q.Options()[0].Chosen);
        ButtonOf(q, 0).Press();
        HostDriven.HostReceives(game, "answer");
        Assert.Equal(2, HostDriven.BatchesWith(game, "answer").Count);
    }

    [Fact]
    public async Task Without_expected_answers_taps_send_only_the_answer_and_deactivate_the_others()
    {
        var (game, q) = await StartAsync(3, q => q.DeactivateOthersOnChoice = true);
        await using var _ = game;

        ButtonOf(q, 1).Press();
        DataObject batch = HostDriven.HostReceives(game, "answer");
        Assert.Equal(1, batch.GetInt("answer"));
        // With no expected answers there is nothing to judge, so "success" is left out, not sent
        // as false.
        Assert.False(batch.ContainsKey("success"));
        Assert.False(ButtonOf(q, 0).Interactable);
        Assert.False(ButtonOf(q, 2).Interactable);

        // New correct answers open the next question and reactivate the options not chosen.
        HostDriven.HostSends(game, new DataObject().PutIntArray("correctIndices", [0]));
        Assert.Equal([0], q.CorrectIndicesStack);
        Assert.True(ButtonOf(q, 0).Interactable);
        Assert.True(ButtonOf(q, 2).Interactable);
    }

    [Fact]
    public async Task Host_choose_marks_options_and_reset_minus_one_is_staggered_by_the_delay()
    {
        var (game, q) = await StartAsync(3);
        await using var _ = game;

        // There are only options 0 to 2, so index 7 must be ignored without marking anything.
        HostDriven.HostSends(game, new DataObject().PutInt("choose", 7));
        Assert.DoesNotContain(q.Options(), o => o.Chosen);

        HostDriven.HostSends(game, new DataObject().PutInt("choose", -1));
        Assert.All(q.Options(), o => Assert.True(o.Chosen));

        HostDriven.HostSends(game, new DataObject().PutInt("reset", -1));
        // Holds the time each option was first seen unchosen, or null while it is still chosen.
        var resetAt = new float?[3];
        float start = Time.Now;
        // 40 frames of 0.01 s cover 0.4 s, well past the last reset at about 0.2 s.
        for (int frame = 0; frame < 40; frame++)
        {
            game.Engine.Step(0.01f);
            for (int i = 0; i < 3; i++)
            {
                if (resetAt[i] == null && !q.Options()[i].Chosen)
                {
                    resetAt[i] = Time.Now - start;
                }
            }
        }

        // Option i is freed about i × 0.1 s after the message. Each range allows roughly two
        // frames of lateness, and the lower bounds of the later ones leave room for float
        // rounding: option 2 may land between 0.199 and 0.221.
        Assert.InRange(resetAt[0]!.Value, 0f, 0.021f);
        Assert.InRange(resetAt[1]!.Value, 0.099f, 0.121f);
        Assert.InRange(resetAt[2]!.Value, 0.199f, 0.221f);
    }

    [Fact]
    public async Task Options_from_the_host_replace_template_copies_named_in_order()
    {
        LiveGame game = await HostDriven.JoinedAsync();
        await using var _ = game;
        ChoicesComponent? q = null;
        HostDriven.LoadGameScene(_ =>
        {
            var template = new SceneObject("Template");
            ChoiceComponent t = template.AddComponent<ChoiceComponent>();
            t.ChoiceButton = template.AddComponent<Button>();
            t.ChoiceText = new SceneObject("Label", template).AddComponent<Text>();
            // The template stands outside the question and is inactive, so it is not one of the
            // options itself.
            template.SetActive(false);
            // Two old options against three new ones: a child count of 3 later shows that the old
            // ones were removed and not added to.
            q = Question(2, q => q.ChoiceTemplate = t);
        });
        game.Step();

        HostDriven.HostSends(game, new DataObject().PutUtfStringArray("options", ["Red", "Green", "Blue"]));
        game.Step(); // old options are gone at the end of the frame; the new ones are wired by the delayed set-up

        List<ChoiceComponent> options = q!.Options();
        Assert.Equal(["Choice_0", "Choice_1", "Choice_2"], options.Select(o => o.Name));
        // Three different texts show that each copy has its own label and does not write to the
        // template's.
        Assert.Equal(["Red", "Green", "Blue"], options.Select(o => o.ChoiceText!.Value));
        Assert.Equal(3, q.Object.ChildCount);

        options[1].ChoiceButton!.Press();
        // Each copy must answer with its own position, here 1, and not with an index carried over
        // from the template.
        Assert.Equal(1, HostDriven.HostReceives(game, "answer").GetInt("answer"));
    }

    [Fact]
    public async Task Options_play_their_named_states_and_the_marker_image_shows_without_a_state_machine()
    {
        LiveGame game = await HostDriven.JoinedAsync();
        await using var _ = game;
        ChoicesComponent? q = null;
        Animator? animator = null;
        Image? marker = null;
        HostDriven.LoadGameScene(_ =>
        {
            q = Question(2, q => q.CorrectIndices = [0]);
            var controller = new Marquee.Platform.Animation.AnimatorController();
            Marquee.Platform.Animation.AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
            // The option selects its state by these names, so they must match exactly.
            foreach (string state in new[] { "idle", "choose", "success", "fail", "reset" })
            {
                layer.AddState(state);
            }

            animator = q.Options()[0].Object.AddComponent<Animator>();
            animator.Controller = controller;

            // Option 1 has no state machine: its hidden marker image shows when chosen and hides on reset.
            var markerObj = new SceneObject("Marker", q.Options()[1].Object);
            marker = markerObj.AddComponent<Image>();
            q.Options()[1].ChoiceImage = marker;
            markerObj.SetActive(false);
        });
        game.Step();

        ButtonOf(q!, 0).Press();
        game.Step();
        // Option 0 is the only expected answer, so one tap completes the question and the option
        // ends in "success".
        Assert.Equal("success", animator!.GetCurrentStateInfo(0).Name);

        ButtonOf(q!, 1).Press();
        Assert.True(marker!.Object.ActiveSelf);

        HostDriven.HostSends(game, new DataObject().PutInt("reset", -1));
        // A reset of -1 reaches the options one after another, so the run must last beyond the
        // second option's turn.
        game.For(300);
        Assert.Equal("reset", animator.GetCurrentStateInfo(0).Name);
        Assert.False(marker.Object.ActiveSelf);
    }
}
