/*
 * Tests a prompt that answers with the remembered account and turns to the chooser it wraps when
 * it has none to offer. The scripted chooser counts its calls, so an unchanged count means that
 * the sign-in went through without asking. Sign-ins run through AccountSignIn on a temporary
 * folder that also holds last-account.json.
 */
using Storyloom.Cloud;

namespace Storyloom.Cloud.Tests;

public class RememberedAccountPromptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("remembered-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public async Task The_last_account_signs_in_again_without_asking_until_asked_or_gone()
    {
        var chooser = new ScriptedAccountPrompt().Create("Ann").Create("Bea").Cancel();
        var remembered = new RememberedAccountPrompt(_folder, chooser);
        var signIn = new AccountSignIn(_folder, remembered);

        var ann = await signIn.SignInAsync();
        remembered.Remember(ann);
        var again = await signIn.SignInAsync();
        Assert.Equal(ann.AccountId, again.AccountId);
        Assert.Equal(1, chooser.Calls);

        // Skips the remembered account for one sign-in only. Bea is never passed to Remember, so
        // the sign-in after hers gives Ann again without a call to the chooser.
        remembered.AskNextTime();
        var bea = await signIn.SignInAsync();
        Assert.Equal("Bea", bea.DisplayName);
        Assert.Equal(ann.AccountId, (await signIn.SignInAsync()).AccountId);
        Assert.Equal(2, chooser.Calls);

        remembered.Forget();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => signIn.SignInAsync());
        Assert.Equal(3, chooser.Calls);
    }

    /// <summary>
    /// One entry is valid JSON but names no known account, the other cannot be parsed. Both must
    /// lead to the chooser and not to a fault.
    /// </summary>
    [Theory]
    [InlineData("{\"AccountId\":\"gone\"}")]
    [InlineData("{not json")]
    public async Task An_unknown_or_damaged_entry_asks_the_chooser(string content)
    {
        File.WriteAllText(Path.Combine(_folder, "last-account.json"), content);
        var chooser = new ScriptedAccountPrompt().Create("Ann");
        var signIn = new AccountSignIn(_folder, new RememberedAccountPrompt(_folder, chooser));

        Assert.Equal("Ann", (await signIn.SignInAsync()).DisplayName);
        Assert.Equal(1, chooser.Calls);
    }
}
