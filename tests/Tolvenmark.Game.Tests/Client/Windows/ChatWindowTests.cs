/*
 * Tests the chat window, the quick chat feed and the console that forwards log errors to the feed.
 * ChatListTests and ConsoleTests work on a bare world, mostly through ChatRig, and add lines
 * directly. ChatInputTests uses a PlayerHarness with two clients, so text entered in Ana's window
 * travels through the game and is read back from Bo's recorded lines. PlayerC.localPlayer is
 * static and decides whether the window and feed show themselves, so a test that sets it has to
 * clear it again.
 */
namespace Tolvenmark.Game.Tests.Client.Windows;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Windows.Chat;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Tests.Player;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>The chat window and feed in a world of their own, with no player.</summary>
sealed class ChatRig
{
    public readonly World world = new(new GameRandom(1));
    public readonly Canvas canvas;
    public readonly UIChat chat;
    public readonly UIQuickChat feed;

    public ChatRig()
    {
        canvas = UIFactory.CreateCanvas(world);
        chat = UIChat.Create(world, canvas);
        feed = UIQuickChat.Create(world, canvas);
    }

    /// <summary>
    /// The sender and identifier are fixed, so Line("hi") appears in a list as
    /// "&lt;b&gt;Bo(Local):&lt;/b&gt; hi". An empty reply means that a click on the line has no
    /// prefix to insert.
    /// </summary>
    public static ChatMessage Line(string text, string reply = "", Color color = default) => new("Bo", "(Local)", text, reply, color);

    /// <summary>
    /// Returns the texts in child order, oldest line first. Every child must have a Text component,
    /// otherwise this throws.
    /// </summary>
    public static string[] Texts(Transform content) =>
        Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject.GetComponent<Text>()!.text).ToArray();

    /// <summary>
    /// Advances the world by one step of dt seconds, however large, so long lifetimes can be tested
    /// without waiting.
    /// </summary>
    public void Frame(float dt = 0.02f) => world.Step(dt);
}

public class ChatListTests
{
    [Fact]
    public void The_window_and_the_feed_register_as_the_worlds_chat_services()
    {
        var r = new ChatRig();
        Assert.Same(r.chat, r.world.GetService<IChatWindow>());
        Assert.Same(r.feed, r.world.GetService<IChatFeed>());
        // The static must point to the window just made, even if other tests created windows
        // before it.
        Assert.Same(r.chat, UIChat.singleton);
    }

    /// <summary>
    /// The scope is compared exactly: "Local" with a capital and the unknown "party" both fall
    /// through to the global list.
    /// </summary>
    [Theory]
    [InlineData("local", true)]
    [InlineData("global", false)]
    [InlineData("Local", false)]
    [InlineData("party", false)]
    public void Local_scope_goes_to_the_local_list_and_every_other_scope_to_the_global_list(string scope, bool local)
    {
        var r = new ChatRig();
        r.chat.AddMessage(ChatRig.Line("hi", color: Color.green), scope);
        var (to, other) = local ? (r.chat.contentLocal!, r.chat.contentGlobal!) : (r.chat.contentGlobal!, r.chat.contentLocal!);
        Assert.Equal(["<b>Bo(Local):</b> hi"], ChatRig.Texts(to));
        Assert.Equal(0, other.childCount);
        var line = to.GetChild(0).gameObject;
        Assert.Equal(Color.green, line.GetComponent<Text>()!.color);
        // The entry keeps the raw message, not the formatted line, since a click needs the
        // original data.
        Assert.Equal("hi", line.GetComponent<UIChatEntry>()!.message.message);
    }

    [Fact]
    public void A_full_list_drops_its_older_half_before_the_new_line_and_leaves_the_other_list()
    {
        var r = new ChatRig();
        // Fills the list to exactly 200, the most it holds; no line has been dropped yet.
        for (int i = 0; i < 200; i++) r.chat.AddMessage(ChatRig.Line("l" + i), "local");
        r.chat.AddMessage(ChatRig.Line("g"), "global");
        r.chat.AddMessage(ChatRig.Line("new"), "local");
        var texts = ChatRig.Texts(r.chat.contentLocal!);
        // The 201st line first drops l0 to l99, then is added: 100 kept plus 1 new is 101,
        // starting at l100.
        Assert.Equal(101, texts.Length);
        Assert.EndsWith(" l100", texts[0]);
        Assert.EndsWith(" new", texts[^1]);
        Assert.Single(ChatRig.Texts(r.chat.contentGlobal!));
        // more lines in the same frame keep counting from the trimmed list
        for (int i = 0; i < 99; i++) r.chat.AddMessage(ChatRig.Line("more"), "local");
        // 101 + 99 = 200, so reaching the limit does not trim; only adding to a list already at
        // 200 does, which brings it back to 101.
        Assert.Equal(200, r.chat.contentLocal!.childCount);
        r.chat.AddMessage(ChatRig.Line("last"), "local");
        Assert.Equal(101, r.chat.contentLocal!.childCount);
    }

    [Fact]
    public void The_eighth_feed_line_removes_the_first_and_every_line_goes_after_five_minutes()
    {
        var r = new ChatRig();
        for (int i = 1; i <= 8; i++) r.feed.AddMessage(ChatRig.Line("f" + i));
        var texts = ChatRig.Texts(r.feed.content!);
        // The feed holds 7 lines, and the excess one leaves the child list at once, without a
        // frame.
        Assert.Equal(7, texts.Length);
        Assert.EndsWith(" f2", texts[0]);
        // 299 s is just short of the 300 s lifetime; the next step takes the lines to 301 s.
        r.Frame(299);
        Assert.Equal(7, r.feed.content!.childCount);
        r.Frame(2);
        // Gives lines that expired in the last step a frame to leave the child list before it is
        // counted.
        r.Frame();
        Assert.Equal(0, r.feed.content!.childCount);
    }

    /// <summary>
    /// Only the exact text "True" keeps the panel shown when a value is stored; "yes" counts as
    /// off. With nothing stored the panel is shown too.
    /// </summary>
    [Theory]
    // stored preference -> feed panel shown, background shown (both start shown)
    [InlineData(null, true, true)]
    [InlineData("True", true, true)]
    [InlineData("False", false, true)]
    [InlineData("yes", false, true)]
    public void The_feed_follows_the_stored_chat_switch_once_a_local_player_exists(string? stored, bool panel, bool background)
    {
        var r = new ChatRig();
        // A unique path per run keeps values stored by another run from leaking in.
        var path = Path.Combine(Path.GetTempPath(), "tolvenmark-feed-" + Guid.NewGuid().ToString("N") + ".json");
        var prefs = new Preferences(path);
        // Null leaves the key unset, which is a different case from any stored text.
        if (stored != null) prefs.SetString(UIQuickChat.ShowChatHudKey, stored);
        // Registered after the feed was created, so the feed has to look the preferences up later,
        // not in Create.
        r.world.SetService(prefs);
        var localPlayer = r.world.CreateObject("Ana");
        localPlayer.AddComponent<Tolvenmark.Net.NetworkIdentity>();
        try
        {
            r.Frame();
            Assert.False(r.feed.panelBackground!.activeSelf);   // no local player yet
            // From here on the feed sees a local player. The static outlives the test, hence the
            // finally block.
            PlayerC.localPlayer = localPlayer.AddComponent<PlayerC>();
            r.Frame();
            // Without a stored value the background stays hidden, as it was before the player
            // existed; any stored text shows it.
            Assert.Equal((panel, stored == null ? false : background), (r.feed.panel!.activeSelf, r.feed.panelBackground.activeSelf));
            // Hiding the panel must not stop collection: the line is added even when the switch is
            // off.
            r.feed.AddMessage(ChatRig.Line("still added"));
            Assert.Equal(1, r.feed.content!.childCount);
        }
        finally { PlayerC.localPlayer = null; }
    }

    /// <summary>
    /// The shown tab decides the target, not the list the line came from: a line in the local list
    /// fills the global input when the local panel is hidden. A blank prefix such as " " is ignored
    /// and leaves both inputs empty.
    /// </summary>
    [Theory]
    // local tab shown, reply prefix -> local input, global input
    [InlineData(true, "/w \"Bo\" ", "/w \"Bo\" ", "")]
    [InlineData(false, "/w \"Bo\" ", "", "/w \"Bo\" ")]
    [InlineData(true, " ", "", "")]
    [InlineData(true, "", "", "")]
    public void A_click_on_a_line_puts_its_reply_prefix_into_the_shown_tabs_input(bool localShown, string reply, string local, string global)
    {
        var r = new ChatRig();
        EventSystem.Install(r.world);
        r.chat.localPanel!.SetActive(localShown);
        r.chat.AddMessage(ChatRig.Line("hi", reply), "local");
        var entry = r.chat.contentLocal!.GetChild(0).gameObject.GetComponent<UIChatEntry>()!;
        entry.OnPointerClick(new PointerEventData());
        Assert.Equal((local, global), (r.chat.messageLocalInput!.text, r.chat.messageGlobalInput!.text));
    }

    [Fact]
    public void After_a_reply_click_the_local_caret_moves_to_the_end_a_moment_later()
    {
        var r = new ChatRig();
        EventSystem.Install(r.world);
        r.chat.AddMessage(ChatRig.Line("hi", "/w \"Bo\" "), "local");
        r.chat.OnEntryClicked(r.chat.contentLocal!.GetChild(0).gameObject.GetComponent<UIChatEntry>()!);
        var input = r.chat.messageLocalInput!;
        Assert.True(input.isFocused);
        // Moves the caret away from the end, so the delayed move can be told apart from the
        // position set by the click.
        input.caretPosition = 0;
        r.Frame(0.05f);
        Assert.Equal(0, input.caretPosition);
        // The caret is still untouched after 0.05 s and must have moved by 0.11 s in total.
        r.Frame(0.06f);
        Assert.Equal(input.text.Length, input.caretPosition);
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because they share the
/// static local player.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class ChatInputTests
{
    /// <summary>Bo and then Ana on their own clients; Ana's client has the real chat window.</summary>
    static (PlayerHarness h, UIChat chat, Input input, ChatWindowFake bo) Open()
    {
        var h = new PlayerHarness();
        var bo = h.AddClient("Bo");
        var ana = h.AddClient("Ana");
        // Clients are indexed in the order they were added, so 1 is Ana.
        var world = h.clients[1].world;
        EventSystem.Install(world);
        var chat = UIChat.Create(world, UIFactory.CreateCanvas(world));
        h.Pump();
        // A precondition for the tests below: what the window submits is sent as the local player,
        // who must be Ana and not Bo. The harness is returned undisposed, so the caller has to
        // dispose it.
        Assert.Same(h.ClientPlayer(ana), PlayerC.localPlayer);
        return (h, chat, world.GetService<Input>()!, h.WindowOf(bo));
    }

    /// <summary>
    /// Leaves out lines with an empty sender and writes the rest as sender, identifier, colon and
    /// text, for example "Ana(FROM):hi" for a whisper.
    /// </summary>
    static string[] Received(ChatWindowFake window) =>
        window.lines.Where(l => l.message.sender.Length > 0).Select(l => l.message.sender + l.message.identifier + ":" + l.message.message).ToArray();

    [Fact]
    public void The_window_shows_with_a_local_player_and_binds_the_tabs()
    {
        var (h, chat, _, _) = Open();
        // Deconstruction cannot declare a using variable, so this second name is what disposes the
        // harness when the test ends.
        using var _h = h;
        Assert.True(chat.panel!.activeSelf);
        Assert.Equal(70, chat.messageLocalInput!.characterLimit);
        chat.globalButton!.onClick.Invoke();
        // The button of the shown tab is not interactable and the other one is, so the two pairs
        // are always opposite.
        Assert.Equal((false, true, true, false), (chat.localPanel!.activeSelf, chat.globalPanel!.activeSelf, chat.localButton!.interactable, chat.globalButton.interactable));
        chat.localButton.onClick.Invoke();
        Assert.Equal((true, false, false, true), (chat.localPanel.activeSelf, chat.globalPanel.activeSelf, chat.localButton.interactable, chat.globalButton.interactable));
        // Clearing the local player must hide the panel on a later frame, just as having one
        // showed it.
        PlayerC.localPlayer = null;
        h.Pump();
        Assert.False(chat.panel.activeSelf);
    }

    [Fact]
    public void Return_while_typing_sends_once_keeps_the_reply_prefix_and_does_not_focus_the_input_again()
    {
        var (h, chat, input, bo) = Open();
        using var _h = h;
        var field = chat.messageLocalInput!;
        field.ActivateInputField();
        input.TypeText("/w Bo hi");
        // Lets the typed text reach the field before Return is pressed in a separate frame.
        h.Pump(1);
        // Return arrives twice in the same frame, as a typed character and as a key press.
        // Together they must send only once, and the key press must not focus the field that the
        // submit has just left.
        input.TypeText("\r");
        input.TapKey(KeyCode.Return);
        h.Pump(1);
        // Only "hi" is consumed; the whisper prefix stays with the caret behind it, ready for the
        // next message to Bo.
        Assert.Equal("/w Bo ", field.text);
        Assert.Equal(field.text.Length, field.caretPosition);
        Assert.False(field.isFocused);
        h.Pump();
        // Compares the full list, so a double submit would show up as a second entry.
        Assert.Equal(["Ana(FROM):hi"], Received(bo));
    }

    [Fact]
    public void Return_while_not_typing_focuses_the_local_input()
    {
        var (h, chat, input, _) = Open();
        using var _h = h;
        // The keypad key counts as an activation key too, and here no field has the focus, so it
        // opens the input instead of sending.
        input.TapKey(KeyCode.KeypadEnter);
        h.Pump(1);
        Assert.True(chat.messageLocalInput!.isFocused);
    }

    [Fact]
    public void Send_buttons_submit_with_their_tabs_scope_and_lines_come_back_to_the_lists()
    {
        var (h, chat, _, bo) = Open();
        using var _h = h;
        chat.messageGlobalInput!.text = "hello world";
        chat.globalSendButton!.onClick.Invoke();
        chat.messageLocalInput!.text = "hello here";
        chat.localSendButton!.onClick.Invoke();
        // Without a whisper prefix nothing is kept, so both inputs are empty right after the
        // click, before the messages have travelled.
        Assert.Equal(("", ""), (chat.messageGlobalInput.text, chat.messageLocalInput.text));
        h.Pump();
        // Global lines have no identifier after the name while local ones carry "(Local)", which
        // shows that each button passed its own scope.
        Assert.Contains("Ana:hello world", Received(bo));
        Assert.Contains("Ana(Local):hello here", Received(bo));
        // The sender's own lists are filled by the returning message, so they are checked only
        // after the pump.
        Assert.Contains("<b>Ana:</b> hello world", ChatRig.Texts(chat.contentGlobal!));
        Assert.Contains("<b>Ana(Local):</b> hello here", ChatRig.Texts(chat.contentLocal!));
    }

    [Theory]
    [InlineData("pasted\nline", true)]
    [InlineData("still typing", false)]
    public void A_text_change_submits_only_with_a_line_break_or_an_activation_key(string text, bool submitted)
    {
        var (h, chat, _, bo) = Open();
        using var _h = h;
        // Assigning the text raises the change without a key press, so only the line break in
        // "pasted\nline" can trigger the submit.
        chat.messageLocalInput!.text = text;
        h.Pump();
        Assert.Equal(submitted, Received(bo).Length == 1);
        Assert.Equal(submitted ? "" : text, chat.messageLocalInput.text);
    }
}

/// <summary>
/// Runs in the same collection as the chat input tests, so the two classes never run at the same
/// time.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class ConsoleTests
{
    [Fact]
    public void Logged_errors_and_exceptions_reach_the_feed_once_each_as_red_system_lines()
    {
        var r = new ChatRig();
        var console = GUIConsole.Create(r.world);
        // The log is static and may hold entries from elsewhere, so a unique tag picks out the
        // ones this test wrote.
        string tag = Guid.NewGuid().ToString("N");
        Log.EchoToConsole = false;
        Log.Error("broken " + tag);
        Log.Error("broken " + tag);
        Log.Warning("warned " + tag);
        Log.Info("said " + tag);
        Log.Exception(new InvalidOperationException("thrown " + tag));
        r.Frame();
        // The second frame would repeat the lines if entries were not taken off the queue once
        // shown.
        r.Frame();
        var mine = ChatRig.Texts(r.feed.content!).Where(t => t.Contains(tag, StringComparison.Ordinal)).ToArray();
        // The two equal errors stay two lines, the warning and the info are left out, and an
        // exception is shown with its type name in front.
        Assert.Equal(["<b>System(local):</b> broken " + tag, "<b>System(local):</b> broken " + tag, "<b>System(local):</b> InvalidOperationException: thrown " + tag], mine);
        var line = r.feed.content!.GetChild(r.feed.content.childCount - 1).gameObject.GetComponent<Text>()!;
        Assert.Equal(Color.red, line.color);
        // The console listens to the static log, so it is destroyed and a frame is run to keep it
        // from collecting after the test.
        r.world.Destroy(console.gameObject);
        r.Frame();
    }

    [Fact]
    public void Without_a_feed_the_entries_wait()
    {
        var world = new World(new GameRandom(1));
        var console = GUIConsole.Create(world);
        string tag = Guid.NewGuid().ToString("N");
        Log.EchoToConsole = false;
        Log.Error("waiting " + tag);
        world.Step(0.02f);
        // Stepping without a feed must keep the entry rather than drop it or fail.
        Assert.Contains(console.log, e => e.message == "waiting " + tag);
        var feed = UIQuickChat.Create(world, UIFactory.CreateCanvas(world));
        world.Step(0.02f);
        // The feed was created after the error was logged, so one frame has to deliver the backlog
        // and empty the queue.
        Assert.Equal(0, console.pending);
        Assert.Contains(ChatRig.Texts(feed.content!), t => t.EndsWith("waiting " + tag, StringComparison.Ordinal));
        world.Destroy(console.gameObject);
        world.Step(0.02f);
    }
}
