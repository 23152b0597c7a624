/*
 * Checks the account chooser and the menu's account link button in a booted game. Chooser tests
 * pass a null prompt, which leaves the real chooser in place, and answer it through its fields or
 * with simulated taps and keys. Link tests pass a ScriptedAccountPrompt whose answers are used in
 * order: the first signs the player in during boot, the next answers the link. Sign-ins finish on
 * tasks between frames, so tests wait with Until before they look at the outcome.
 */
using Core;
using Database;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Storyloom.Game.Tests.SignIn;

public class AccountScreensTests
{
    /// <summary>
    /// Looked up anew on each call. A chooser must exist by then, since a null result throws in the
    /// caller.
    /// </summary>
    private static AccountChooser Chooser(SignInBoot boot) => boot.Run.FindByType<AccountChooser>()!;

    /// <summary>
    /// Signs in three times in one run: Ann and Bea are created, then Ann is picked from the list.
    /// </summary>
    [Fact]
    public void The_chooser_lists_the_accounts_by_name_and_a_tap_on_one_signs_it_in()
    {
        using var boot = SignInBoot.Start(null);
        var client = CloudApp.SignInClient;
        boot.Until(() => Chooser(boot).IsAsking, "chooser open");
        Chooser(boot).nameField!.Text = "Ann";
        Chooser(boot).CreateAccount();
        boot.Until(() => boot.Game.signInState == SignInState.SignedIn, "Ann signed in");
        var ann = game_Data.UID;

        // Another account, then the chooser again (as the link button shows it): both names, tap the first.
        CloudApp.Remembered.AskNextTime();
        // Kept as a task and not waited on here: the chooser can only be answered while the test
        // goes on stepping frames.
        var next = client.SignInAsync();
        boot.Until(() => Chooser(boot).IsAsking, "chooser again");
        // The padding must be trimmed, as the display name is expected to be plain Bea.
        Chooser(boot).nameField!.Text = "  Bea  ";
        Chooser(boot).CreateAccount();
        boot.Until(() => next.IsCompleted, "Bea created");
        Assert.Equal("Bea", SignInBoot.Done(next).DisplayName);

        // Without this request the client could go on with the remembered account and never open
        // the chooser.
        CloudApp.Remembered.AskNextTime();
        var pick = client.SignInAsync();
        boot.Until(() => Chooser(boot).IsAsking, "chooser third time");
        UISystem.LayoutAll();
        Assert.Equal(new[] { "Ann", "Bea" }, Chooser(boot).Rows.Select(r => r.Children.First(c => c.Name == "Name").GetComponent<Label>()!.Text));
        Assert.Equal("A", Chooser(boot).Rows[0].Children.First(c => c.Name == "Avatar").Children[0].GetComponent<Label>()!.Text);
        // Row objects are numbered from 1, so Account 1 is the first row, Ann.
        boot.Press("Account Chooser", "Account 1");
        boot.Until(() => pick.IsCompleted, "picked");
        Assert.Equal("Ann", SignInBoot.Done(pick).DisplayName);
        Assert.False(boot.Shown("Account Chooser"));
        Assert.NotNull(ann);
    }

    [Fact]
    public void Typing_a_name_and_pressing_enter_creates_the_account_and_signs_it_in()
    {
        using var boot = SignInBoot.Start(null);
        boot.Until(() => Chooser(boot).IsAsking, "chooser open");
        // With no accounts yet there is nothing to list, so the list stays hidden.
        Assert.False(boot.Shown("Accounts"));

        // The tap puts the focus in the name field; the typed text and Enter go to whatever has
        // it.
        boot.Press("Account Chooser", "Name");
        boot.Run.Type("Lena");
        boot.Run.Key(Key.Enter);
        boot.Until(() => boot.Game.signInState == SignInState.SignedIn, "signed in");

        Assert.Equal("Lena", Assert.Single(CloudApp.SignInClient.Accounts).DisplayName);
        Assert.Equal("Lena", boot.Game.signedInAccountName);
        Assert.False(boot.Shown("Account Chooser"));
    }

    /// <summary>
    /// A null message means the name is accepted. The long name has 41 characters, "ann" clashes
    /// with the existing "Ann" because case is ignored, and a space inside a name is fine where a
    /// tab is not.
    /// </summary>
    [Theory]
    [InlineData("", AccountChooser.EmptyNameMessage)]
    [InlineData("   ", AccountChooser.EmptyNameMessage)]
    [InlineData("12345678901234567890123456789012345678901", AccountChooser.LongNameMessage)]
    [InlineData("Ann\tMarie", AccountChooser.BadCharacterMessage)]
    [InlineData("ann", AccountChooser.TakenNameMessage)]
    [InlineData("Ann Marie", null)]
    [InlineData("Ёлка", null)]
    public void Names_are_checked_before_an_account_is_made(string name, string? message)
    {
        Assert.Equal(message, AccountChooser.NameProblem(name, [new LocalAccount("id", "Ann")]));
    }

    /// <summary>
    /// Create is pressed with the field left empty. The chooser must go on asking and store no
    /// account, and only Cancel then leads to the cancel panel.
    /// </summary>
    [Fact]
    public void A_bad_name_keeps_the_chooser_open_with_the_message_in_the_players_language()
    {
        using var boot = SignInBoot.Start(null, language: 1);
        boot.Until(() => Chooser(boot).IsAsking, "chooser open");

        boot.Press("Account Chooser", "Create");

        Assert.True(Chooser(boot).IsAsking);
        Assert.Equal("Введите имя для аккаунта.", boot.Text("Account Chooser", "Message"));
        Assert.Empty(CloudApp.SignInClient.Accounts);

        boot.Press("Account Chooser", "Cancel");
        boot.Until(() => boot.Shown("Sign-in Cancelled Panel"), "cancel panel");
        Assert.Equal("Выйти из игры", boot.Text("Exit", "Label"));
    }

    /// <summary>
    /// The button is part of the menu, so call this only after UntilMenu.
    /// </summary>
    private static AccountLinkButton Link(SignInBoot boot) => boot.Run.FindByType<AccountLinkButton>()!;

    [Fact]
    public void The_link_button_without_a_signed_in_user_shows_the_link_failed_window()
    {
        // The button lives on the menu, where the player is signed in; signing out leaves nobody to link.
        using var boot = SignInBoot.Start(new ScriptedAccountPrompt().Create("Ann"));
        boot.UntilMenu();
        CloudApp.DefaultAuth.SignOut();
        // The game drops its user some frames after the sign-out, so the link must not start
        // before that.
        boot.Until(() => boot.Game.cloudUser == null, "signed out");

        Link(boot).StartAccountSignIn();
        boot.Run.Step();

        Assert.True(boot.Shown("Link Failure Window"));
        Assert.Equal("The account could not be linked.", boot.Text("Link Failure Window", "Status"));
        Assert.Null(Link(boot).linkedUser);
    }

    /// <summary>
    /// Status texts differ by cause, but in each case the label stays as it was and no user is
    /// linked.
    /// </summary>
    [Theory]
    [InlineData("cancel", AccountLinkButton.SignInCancelledText)]
    [InlineData("fault", AccountLinkButton.SignInFailedText)]
    [InlineData("signed out meanwhile", AccountLinkButton.LinkFailedText)]
    public void A_link_that_does_not_happen_shows_the_failure_window_with_its_status_and_changes_nothing(string kind, string status)
    {
        var prompt = new ScriptedAccountPrompt().Create("Ann");
        TaskCompletionSource<AccountPromptResult>? held = null;
        switch (kind)
        {
            case "cancel": prompt.Cancel(); break;
            case "fault": prompt.Fault(); break;
            default: held = prompt.Delay(); break;
        }

        using var boot = SignInBoot.Start(prompt);
        boot.UntilMenu();
        var label = Link(boot)._accountButtonText!.Text;

        Link(boot).StartAccountSignIn();
        // The sign-out has to reach the game while the prompt is still open. Only then is the
        // answer given, so it arrives with no user left to link to.
        if (held != null)
        {
            CloudApp.DefaultAuth.SignOut();
            boot.Until(() => boot.Game.cloudUser == null, "signed out");
            held.SetResult(AccountPromptResult.Create("Bea"));
        }

        boot.Until(() => boot.Shown("Link Failure Window"), "failure window");

        Assert.Equal(status, boot.Text("Link Failure Window", "Status"));
        Assert.Equal(label, Link(boot)._accountButtonText!.Text);
        Assert.Null(Link(boot).linkedUser);
        Assert.False(boot.Shown("Link Success Window"));
    }

    [Fact]
    public void A_successful_link_always_asks_shows_the_success_window_and_relabels_the_button()
    {
        var prompt = new ScriptedAccountPrompt().Create("Ann").Create("Bea");
        using var boot = SignInBoot.Start(prompt, language: 4);
        boot.UntilMenu();

        Link(boot).StartAccountSignIn();
        boot.Until(() => boot.Shown("Link Success Window"), "success window");

        // One call from boot and one from the link: the link asks even though Ann is remembered.
        Assert.Equal(2, prompt.Calls);
        // The linked user is the one already signed in, although the prompt's second answer
        // creates Bea.
        Assert.Same(boot.Game.cloudUser, Link(boot).linkedUser);
        Assert.Equal("Cuenta vinculada", Link(boot)._accountButtonText!.Text);

        boot.Press("Link Success Window", "Close");
        Assert.False(boot.Shown("Link Success Window"));
    }
}
