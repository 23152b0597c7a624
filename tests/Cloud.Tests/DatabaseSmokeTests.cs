/*
 * Writes one number below the signed-in user and reads its parent back as JSON.
 */
namespace Storyloom.Cloud.Tests;

public class DatabaseSmokeTests
{
    [Fact]
    public async Task SetThenGet()
    {
        using var c = SignedInClient.Create();
        await c.User.Child("Rubies").SetValueAsync(300);
        var s = await c.User.GetValueAsync();
        Assert.Equal("{\"Rubies\":300}", s.GetRawJsonValue());
    }
}
