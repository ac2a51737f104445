/*
 * Checks that NumberTexts gives the same text as ordinary number formatting while handing back
 * kept strings instead of building new ones. Equality asserts cover the wording, reference asserts
 * cover the keeping, and a per-thread allocation count shows that a warmed counter builds nothing.
 * The last test runs two counters over one Shared table to see which strings they have in common.
 */
using FizzClimb.hud;

namespace FizzClimb.Tests.hud;

[Collection(WholeProcess.Name)]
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
        // A repeated Get must return the very same string, but only below 10000; the 123456 case
        // skips this check.
        if (n < 10000) Assert.Same(texts.Get(n), texts.Get(n));
    }

    [Theory]
    [InlineData(0, 500)]
    [InlineData(9800, 10300)]     // across the end of the table
    [InlineData(123000, 123999)]  // far past it
    public void A_warm_counter_builds_no_new_texts(long from, long to)
    {
        var texts = new NumberTexts("", 3);
        texts.Warm(-5, 20);
        // The second Warm must not undo the first: both stretches are read below, and neither may
        // allocate.
        texts.Warm(from, to);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (long i = from; i <= to; i++) texts.Get(i);
        for (long i = -5; i <= 20; i++) texts.Get(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), texts.Get(to));
    }

    [Fact]
    public void Past_the_table_only_the_stretch_warmed_last_is_kept()
    {
        var texts = new NumberTexts("", 3);
        texts.Warm(50000, 50010);
        texts.Warm(70000, 70010);
        Assert.Same(texts.Get(70005), texts.Get(70005));
        // This stretch was displaced by the second Warm, so only the wording is checked, not
        // identity.
        Assert.Equal("50005", texts.Get(50005));
    }

    [Theory]
    [InlineData(7, "007")]
    [InlineData(-3, "-003")]   // below the shared range
    [InlineData(2999, "2999")]
    [InlineData(3000, "3000")] // above it
    public void Shared_texts_read_as_made_ones_and_are_one_string_for_every_counter(long n, string expected)
    {
        var shared = new NumberTexts.Shared("", 3, "", 0, 2999);
        NumberTexts a = new(shared), b = new(shared);
        Assert.Equal(expected, a.Get(n));
        Assert.Equal(new NumberTexts("", 3).Get(n), b.Get(n));
        bool inRange = n is >= 0 and <= 2999;
        // Both bounds belong to the table: 2999 gives one string to both counters, while 3000 and
        // -3 give each counter its own.
        Assert.Equal(inRange, ReferenceEquals(a.Get(n), b.Get(n)));
        a.Warm(0, 2999);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (long i = 0; i <= 2999; i++) a.Get(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
