using FizzClimb.hud;

namespace FizzClimb.Tests.hud;

public class NumberTextsTests
{
    [Theory]
    [InlineData("", 3, "", 7, "007")]
    [InlineData("", 3, "", 1234, "1234")]
    [InlineData("", 2, "/40", 7, "07/40")]
    [InlineData("X", 1, "", -1, "X-1")]
    [InlineData("+", 0, "", 12, "+12")]
    [InlineData("", 3, "", -7, "-007")]
    [InlineData("", 3, "", 123456, "123456")] // beyond the kept range: made on the spot
    public void Kept_texts_read_as_the_number_forms_do(string prefix, int digits, string suffix, long n, string expected)
    {
        var texts = new NumberTexts(prefix, digits, suffix);
        Assert.Equal(expected, texts.Get(n));
        if (n < 10000) Assert.Same(texts.Get(n), texts.Get(n));
    }

    [Fact]
    public void A_warm_counter_builds_no_new_texts()
    {
        var texts = new NumberTexts("", 3);
        texts.Warm(0, 500);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i <= 500; i++) texts.Get(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
