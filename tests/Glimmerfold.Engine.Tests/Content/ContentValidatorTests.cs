using Glimmerfold.Engine.Content;
using Glimmerfold.Engine.Hosting;

namespace Glimmerfold.Engine.Tests.Content;

public sealed class ContentValidatorTests
{
    [Fact]
    public void A_broken_settings_file_is_reported_and_stays_out_of_the_log_of_the_runtime_current_beside_the_check()
    {
        using var content = new ContentFixture().Write("config/extra.json", """{ "a": 1,, }""");

        // Made last on this thread, so it is the current runtime while the check runs.
        using var bystander = new HeadlessHost();
        var problems = ContentValidator.Validate(content.Root);

        var problem = Assert.Single(problems);
        Assert.StartsWith("content/config/extra.json: invalid JSON at line 1, position 10", problem.ToString(), StringComparison.Ordinal);
        Assert.Empty(bystander.Log.Lines);
    }
}
