/*
 * Checks the crafting window against a CraftingFixture whose Ana is also the local player, so a
 * click on the craft button reaches the server's checks at once. Each test writes a selection into
 * her craftingIndices with Select, calls window.Update or steps the world, and reads the slots,
 * the button, the texts and the bar. An open window also writes back: it clears chosen indices
 * whose slot is empty.
 */
namespace Tolvenmark.Game.Tests.Crafting;

using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Windows.Crafting;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using static CraftingTemplates;

[Collection(PlayerRegistries.Name)]
public sealed class CraftingWindowTests : IDisposable
{
    readonly CraftingFixture f = new();
    readonly UICrafting window;

    /// <summary>
    /// xUnit creates the class anew for each test, so each starts with a fresh window. Slots 4 and
    /// 5 stay empty as room for results.
    /// </summary>
    public CraftingWindowTests()
    {
        f.Give(0, Wood, 3);
        f.Give(1, Iron, 1);
        f.Give(2, Wood, 1);
        f.Give(3, Gem, 2);
        window = UICrafting.Create(f.world, UIFactory.CreateCanvas(f.world));
        window.panel!.SetActive(true);
        Player.localPlayer = f.ana;
    }

    /// <summary>
    /// The static local player is cleared first, so later tests do not find a player of a stopped
    /// server.
    /// </summary>
    public void Dispose()
    {
        Player.localPlayer = null;
        f.Dispose();
    }

    /// <summary>
    /// Fills the whole array: Select(0, 1) gives 0, 1, -1, -1, -1, -1, so nothing of an earlier
    /// selection remains.
    /// </summary>
    void Select(params int[] indices)
    {
        for (int i = 0; i < ScriptableRecipe.recipeSize; i++) f.ana.craftingIndices[i] = i < indices.Length ? indices[i] : -1;
    }

    UICraftingIngredientSlot Slot(int i) => window.ingredientContent!.GetChild(i).gameObject.GetComponent<UICraftingIngredientSlot>()!;
    /// <summary>
    /// Inactive children are searched too, so the label is found whether or not it is showing.
    /// </summary>
    string ButtonText => window.craftButton!.GetComponentInChildren<Text>(includeInactive: true)!.text;

    [Fact]
    public void Ingredients_of_a_recipe_show_its_result_and_the_craft_button_sends_the_request()
    {
        Select(0, 1, 2);
        window.Update();
        Assert.Equal(6, window.ingredientContent!.childCount);
        Assert.Equal("1", Slot(1).gameObject.name);
        Assert.Equal(Iron.image, Slot(1).image!.sprite);
        Assert.True(Slot(1).dragAndDropable!.dragable);
        Assert.True(Slot(1).tooltip!.enabled);
        Assert.False(Slot(4).dragAndDropable!.dragable);
        Assert.Equal(Axe.image, window.resultSlotImage!.sprite);
        Assert.True(window.resultSlotToolTip!.enabled);
        Assert.Equal("Craft", ButtonText);
        Assert.True(window.craftButton!.interactable);

        // Both sides change in this one call: the window marks the craft as in progress, and the
        // server accepts the request.
        window.craftButton.onClick.Invoke();
        Assert.Equal(CraftingState.InProgress, f.ana.craftingState);
        Assert.True(f.ana.craftingRequested);
        window.Update();
        Assert.False(window.craftButton.interactable);
    }

    [Fact]
    public void An_ingredient_whose_slot_was_emptied_is_cleared_at_the_next_frame()
    {
        Select(0, 1, 2);
        f.ana.inventory[2] = new ItemSlot();
        window.Update();
        // Wood and iron remain, which match no recipe, so the result and the button go as well.
        Assert.Equal(new[] { 0, 1, -1, -1, -1, -1 }, f.ana.craftingIndices);
        Assert.Equal(0f, Slot(2).image!.color.a);
        Assert.False(window.craftButton!.interactable);
        Assert.Null(window.resultSlotImage!.sprite);
    }

    /// <summary>
    /// Slots 0 to 3 are already taken, so seeds in 4 and 5 leave no room for the axe. A craft still
    /// in progress blocks the button, while the result of a finished one does not.
    /// </summary>
    public static TheoryData<string, Action<CraftingFixture>, int[], bool> ButtonCases => new()
    {
        { "matching ingredients", f => { }, [0, 1, 2], true },
        { "no recipe", f => { }, [0, 1], false },
        { "no room for the result", f => { f.Give(4, Seed, 1); f.Give(5, Seed, 1); }, [0, 1, 2], false },
        { "crafting already", f => f.ana.state = Player.Crafting, [0, 1, 2], false },
        { "waiting for the server", f => f.ana.craftingState = CraftingState.InProgress, [0, 1, 2], false },
        { "after a success", f => f.ana.craftingState = CraftingState.Success, [0, 1, 2], true },
    };

    [Theory, MemberData(nameof(ButtonCases))]
    public void Craft_button_enabling(string name, Action<CraftingFixture> arrange, int[] selection, bool interactable)
    {
        _ = name;
        arrange(f);
        Select(selection);
        window.Update();
        Assert.Equal(interactable, window.craftButton!.interactable);
    }

    [Theory]
    [InlineData(3, "Try Craft")]
    [InlineData(0, "Craft")]
    public void A_recipe_below_certain_success_labels_the_button_try_craft(int index, string label)
    {
        // Index 3 is the gem, whose charm succeeds half the time. For index 0 the slot gets a
        // seed, whose flower always succeeds.
        f.Give(0, index == 3 ? Wood : Seed, 1);
        Select(index);
        window.Update();
        Assert.Equal(label, ButtonText);
    }

    [Theory]
    [InlineData(CraftingState.None, "")]
    [InlineData(CraftingState.InProgress, "")]
    [InlineData(CraftingState.Success, "Success!")]
    [InlineData(CraftingState.Failed, "Failed :(")]
    public void Result_text_follows_the_crafting_state(CraftingState state, string text)
    {
        f.ana.craftingState = state;
        window.Update();
        Assert.Equal(text, window.resultText!.text);
        if (state == CraftingState.Success) Assert.Equal(window.successColor, window.resultText.color);
        if (state == CraftingState.Failed) Assert.Equal(window.failedColor, window.resultText.color);
    }

    [Fact]
    public void The_progress_bar_shows_the_passed_share_of_the_crafting_time_while_crafting()
    {
        Select(0, 1, 2);
        window.Update();
        Assert.False(window.progressSlider!.gameObject.activeSelf);
        f.ana.state = Player.Crafting;
        // With 1.5 of 2 seconds left, 0.5 / 2 = 0.25 has passed.
        f.ana.craftingTimeEnd = f.now + 1.5; // the axe takes 2 seconds
        window.Update();
        Assert.True(window.progressSlider.gameObject.activeSelf);
        Assert.Equal(0.25f, window.progressSlider.value, 4);
        // A crafting time of 0 cannot be divided by, so the bar counts as full.
        Assert.Equal(1f, UICrafting.Progress(0, 5, 3));
    }

    [Fact]
    public void The_hot_key_toggles_the_window_and_a_hidden_window_leaves_the_selection_alone()
    {
        var input = Input.Install(f.world);
        window.panel!.SetActive(false);
        // Slot 5 is empty, so an open window would reset this index to -1; it shows whether the
        // window did any work.
        Select(5);
        f.world.Step(0.02f);
        Assert.Equal(5, f.ana.craftingIndices[0]);

        // One frame both opens the window and refreshes it, which clears the index.
        input.TapKey(KeyCode.C);
        f.world.Step(0.02f);
        Assert.True(window.panel.activeSelf);
        Assert.Equal(-1, f.ana.craftingIndices[0]);
        input.TapKey(KeyCode.C);
        f.world.Step(0.02f);
        Assert.False(window.panel.activeSelf);
    }
}
