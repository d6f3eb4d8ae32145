namespace Tolvenmark.Game.Tests.Data;

using Tolvenmark.Game.Data;

public class UtilsPasswordTests
{
    [Theory]
    [InlineData("password", "salt", "A2C2646186828474B754591A547C18F132D88D74")]
    public void PBKDF2Hash_known_answers(string text, string salt, string expected) =>
        Assert.Equal(expected, Utils.PBKDF2Hash(text, salt));

    [Fact]
    public void PBKDF2Hash_form_and_inputs_matter()
    {
        var hash = Utils.PBKDF2Hash("secret", "account");
        Assert.Matches("^[0-9A-F]{40}$", hash);
        Assert.NotEqual(hash, Utils.PBKDF2Hash("secret", "other"));
        Assert.NotEqual(hash, Utils.PBKDF2Hash("Secret", "account"));
        // Text is taken as UTF-8, so non-ASCII passwords hash differently from their ASCII look-alikes.
        Assert.NotEqual(Utils.PBKDF2Hash("pässword", "salt"), Utils.PBKDF2Hash("p?ssword", "salt"));
        // Short and empty salts are allowed.
        Assert.Matches("^[0-9A-F]{40}$", Utils.PBKDF2Hash("", ""));
    }
}
