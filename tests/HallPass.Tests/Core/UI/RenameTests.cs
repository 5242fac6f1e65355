/*
 * Checks how a player's name is cleaned, stored and shown. PlayerName.Clean makes typed text fit
 * for storing, and Rename loads the stored name into its box when it is enabled and saves the
 * cleaned one on confirming. The stored preference is the link to the leaderboard, which picks up
 * the new name when its data is set up again.
 */
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;

namespace HallPass.Tests.Core.UI;

public class RenameTests
{
    /// <summary>
    /// The limit counts whole characters, not UTF-16 units: each emoji takes two units, yet 20 of
    /// the 21 survive. Control characters are removed without leaving a space, and trimming happens
    /// again after the cut, so 19 letters followed by a space end as 19.
    /// </summary>
    [Theory]
    [InlineData("Marlowe", "Marlowe")]
    [InlineData("  Juno  ", "Juno")]
    [InlineData("Ez\tra\u0007\n", "Ezra")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOPQRST")]
    [InlineData("ABCDEFGHIJKLMNOPQRS  tail", "ABCDEFGHIJKLMNOPQRS")]  // the cut leaves no trailing space
    [InlineData("\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B",
        "\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B\U0001F47B")]
    [InlineData("a\uD800b", "ab")]           // a lone surrogate
    [InlineData("zero\u200Bwidth", "zerowidth")]
    [InlineData("   ", "")]
    [InlineData(null, "")]
    public void Names_keep_at_most_twenty_printable_characters(string? input, string expected) =>
        Assert.Equal(expected, PlayerName.Clean(input));

    private static Rename Build(out FakeText input, out GameObject confirm, out GameObject renameButton)
    {
        var go = new GameObject("Rename");
        // The object is switched off before the component is added, so that enabling runs only
        // when the test activates it, with all three fields already set.
        go.SetActive(false);
        Rename rename = go.AddComponent<Rename>();
        input = new GameObject("Input").AddComponent<FakeText>();
        confirm = new GameObject("Confirm");
        renameButton = new GameObject("Rename button");
        rename.inputField = input;
        rename.confirmBtn = confirm;
        rename.renameBtn = renameButton;
        return rename;
    }

    [Theory]
    [InlineData("  Kestrel the Brave and Bold  ", "Kestrel the Brave an")]
    [InlineData("", "Hollis")]
    [InlineData(" \t ", "Hollis")]
    public void Confirming_stores_the_cleaned_name_or_keeps_the_old_one(string typed, string stored)
    {
        using var t = new GameTest();
        Preferences.SetString("NAME", "Hollis");
        Rename rename = Build(out FakeText input, out GameObject confirm, out GameObject renameButton);
        int raised = 0;
        rename.OnNameConfirm.AddListener(() => raised++);

        rename.gameObject.SetActive(true);
        Assert.Equal("Hollis", input.text);
        Assert.Equal((true, false), (confirm.activeSelf, renameButton.activeSelf));

        // Once trimmed, the long name is cut after 20 characters, in the middle of "and". Text
        // that cleans to nothing leaves the stored name alone, but still raises the event and
        // closes the box.
        input.text = typed;
        rename.OnConfirmName();
        Assert.Equal(stored, Preferences.GetString("NAME"));
        Assert.Equal(1, raised);
        Assert.False(rename.gameObject.activeSelf);
        Assert.Equal((false, true), (confirm.activeSelf, renameButton.activeSelf));
    }

    [Fact]
    public void Disabling_the_component_closes_its_box()
    {
        using var t = new GameTest();
        Rename rename = Build(out FakeText input, out _, out GameObject renameButton);
        rename.gameObject.SetActive(true);
        // No name has been stored in this test, so the box opens empty.
        Assert.Equal("", input.text);

        // Only the component is disabled, yet its whole object must go inactive and the rename
        // button must come back.
        rename.enabled = false;
        Assert.False(rename.gameObject.activeSelf);
        Assert.True(renameButton.activeSelf);
    }

    [Fact]
    public void A_renamed_player_shows_under_the_new_name_on_the_board()
    {
        using var t = new GameTest();
        Rename rename = Build(out FakeText input, out _, out _);
        var board = new BoardFixture().Open();
        rename.gameObject.SetActive(true);
        input.text = "Odessa";
        rename.OnConfirmName();

        // The board was opened before the renaming, so its data is set up again to read the new
        // name.
        board.Board.InitDataSet();
        Assert.Equal("Odessa", BoardFixture.Text(board.PlayerRow.txtName));
    }
}
