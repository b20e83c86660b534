/*
 * Pins the form encoding byte for byte: letters, digits and * - . _ stay, a space becomes +, and
 * the rest turns into percent escapes of its UTF-8 bytes.
 */
namespace Carrom.Engine.Tests.Net;

public class WebFormTests
{
    [Theory]
    [InlineData("ä & =", "%C3%A4+%26+%3D")]
    [InlineData("a+b/c?d#e", "a%2Bb%2Fc%3Fd%23e")]
    [InlineData("Az09*-._", "Az09*-._")]
    [InlineData("~!'()", "%7E%21%27%28%29")]
    [InlineData("line\nnext\r\n", "line%0Anext%0D%0A")]
    [InlineData("日本", "%E6%97%A5%E6%9C%AC")]
    [InlineData("😀", "%F0%9F%98%80")]
    [InlineData("", "")]
    public void Values_are_percent_encoded_as_utf8(string value, string encoded) =>
        Assert.Equal(encoded, WebForm.Escape(value));

    [Fact]
    public void Fields_keep_the_order_they_were_added_in_and_names_are_encoded_too()
    {
        // The last field goes in as a number and must come out as plain digits.
        var form = new WebForm().AddField("message", "hi there").AddField("mail", "a@b.c").AddField("a b", "1").AddField("n", 42);
        Assert.Equal("message=hi+there&mail=a%40b.c&a+b=1&n=42", form.EncodeToString());
        Assert.Empty(new WebForm().Encode());
    }
}
