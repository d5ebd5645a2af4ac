/*
 * Passes argument lists straight to TokenServerOptions.Parse, with no server started, and pins its
 * three results: the options, the error message and the help flag. A refusal returns null with a
 * message, while accepted arguments return options and a null error.
 */
namespace Glimmerfold.TokenServer.Tests;

/// <summary>The server's command line: each refusal names the option and what is wrong with its value.</summary>
public sealed class TokenServerOptionsTests
{
    /// <summary>
    /// The messages are compared whole. A port too large for an int still counts as out of range,
    /// and so does an infinite budget, whereas NaN is reported as not being a number.
    /// </summary>
    [Theory]
    [InlineData("--port 70000", "--port 70000 is out of range: a port is from 0 to 65535")]
    [InlineData("--port -1", "--port -1 is out of range: a port is from 0 to 65535")]
    [InlineData("--port 99999999999", "--port 99999999999 is out of range: a port is from 0 to 65535")]
    [InlineData("--port http", "--port needs a whole number from 0 to 65535, not \"http\"")]
    [InlineData("--port", "--port needs a value (a port number from 0 to 65535)")]
    [InlineData("--port --budget 5", "--port needs a value (a port number from 0 to 65535), but the next argument \"--budget\" is an option")]
    [InlineData("--budget -1", "--budget -1 is out of range: a budget is a finite number, 0 or more")]
    [InlineData("--budget Infinity", "--budget Infinity is out of range: a budget is a finite number, 0 or more")]
    [InlineData("--budget NaN", "--budget needs a number of tokens, not \"NaN\"")]
    [InlineData("--budget lots", "--budget needs a number of tokens, not \"lots\"")]
    [InlineData("--data-dir --port 0", "--data-dir needs a value (a folder), but the next argument \"--port\" is an option")]
    [InlineData("--port 0 --verbose", "unknown option \"--verbose\" (see --help)")]
    public void A_bad_option_is_refused_with_its_name_and_its_problem(string line, string error)
    {
        // Splitting at spaces makes "--port" a single argument with no value after it.
        Assert.Null(TokenServerOptions.Parse(line.Split(' '), out var message, out var help));
        Assert.Equal(error, message);
        Assert.False(help);
    }

    [Fact]
    public void Good_values_are_taken_and_a_missing_folder_is_the_default_one()
    {
        // 65535 is the highest port accepted and 0 the lowest budget.
        var options = TokenServerOptions.Parse(["--port", "65535", "--budget", "0", "--data-dir", "/tmp/tokens"], out var error, out _)!;
        Assert.Null(error);
        Assert.Equal((65535, 0d, "/tmp/tokens"), (options.Port, options.InitialBudget, options.DataDirectory));

        var defaults = TokenServerOptions.Parse([], out _, out _)!;
        Assert.Equal((0, 100_000d, TokenServerOptions.DefaultDataDirectory()), (defaults.Port, defaults.InitialBudget, defaults.DataDirectory));

        // Help also returns options, so a caller has to look at the flag and not just test for
        // null.
        Assert.NotNull(TokenServerOptions.Parse(["--help"], out _, out var help));
        Assert.True(help);
    }
}
