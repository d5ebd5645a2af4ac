/*
 * Runs FacebookManager in a headless host against RecordingSocial, which lets a test decide when
 * each answer arrives. NextLogin sets the token the next login receives; LoginToFacebook then
 * leaves a name and a picture request open, and Answer completes an open request by its path, the
 * oldest first. That gap between login and answer is what the tests use: a logout or a new login
 * can be put into it. Calls that reach the social service are seen through a list shared with the
 * test.
 */
using Glimmerfold.Engine.Assets;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Game.Platform;
using Glimmerfold.Game.Services.Social;
using Xunit.Abstractions;

namespace Glimmerfold.Game.Tests.Services;

/// <summary>The social login's profile: what arrives after a login, and what must not arrive after it is over.</summary>
public sealed class SocialLoginTests
{
    public SocialLoginTests(ITestOutputHelper output) => TestOutput.Use(output);

    [Fact]
    public void A_login_makes_a_profile_whose_name_and_picture_arrive_later_through_the_events()
    {
        using var host = SocialHost(out var social, out var facebook, out _);
        var names = new List<string>();
        var pictures = new List<Sprite>();
        // Subscribed before the login, so that no answer can arrive unheard. The events belong to
        // the type, not to the instance made by SocialHost.
        FacebookManager.OnRetrieveProfileName.Add(names.Add);
        FacebookManager.OnRetrieveProfilePic.Add(pictures.Add);

        social.NextLogin = new SocialAccessToken("u1", "secret-token-value");
        facebook.LoginToFacebook();
        // The picture is answered before the name, so the profile must not depend on the order of
        // the two.
        social.Answer("me/picture", RecordingSocial.Picture(400, 300));
        social.Answer("/me?fields=name", RecordingSocial.Name("Ada"));

        Assert.Equal("u1", facebook.CurrProfile!.UserId);
        Assert.Equal(["Ada"], names);
        Assert.Equal("Ada", facebook.CurrProfile.UserName);
        Assert.Same(pictures.Single(), facebook.CurrProfile.UserPic);
        // Each side is cut to 250 on its own: a 400 by 300 picture gives a 250 by 250 area.
        Assert.Equal(new RectI(0, 0, 250, 250), pictures[0].Rect);
        Assert.DoesNotContain("secret-token-value", facebook.CurrAccessToken!.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("secret-token-value", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(100, 80, 100, 80)]
    [InlineData(250, 400, 250, 250)]
    [InlineData(600, 120, 250, 120)]
    public void A_picture_smaller_than_the_profile_area_is_taken_whole_from_the_corner(int width, int height, int spriteWidth, int spriteHeight)
    {
        // The limit is the smaller of 250 and the side itself, taken per side: 600 by 120 gives
        // 250 by 120, without scaling and without reaching past the texture's edge.
        var sprite = FacebookManager.ProfileSprite(new Texture2D(width, height));

        Assert.Equal(new RectI(0, 0, spriteWidth, spriteHeight), sprite.Rect);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
    }

    [Fact]
    public void A_name_or_picture_that_comes_after_a_logout_or_for_an_earlier_login_is_dropped()
    {
        using var host = SocialHost(out var social, out var facebook, out var calls);
        var names = new List<string>();
        FacebookManager.OnRetrieveProfileName.Add(names.Add);

        social.NextLogin = new SocialAccessToken("u1", "t1");
        facebook.LoginToFacebook();
        // The logout comes while both of u1's requests are still open, so the two answers below
        // find no login to belong to.
        facebook.LogoutOfFacebook();
        Assert.Null(facebook.CurrProfile);
        Assert.Null(facebook.CurrAccessToken);
        social.Answer("/me?fields=name", RecordingSocial.Name("Ada"));
        social.Answer("me/picture", RecordingSocial.Picture(250, 250));

        social.NextLogin = new SocialAccessToken("u2", "t2");
        facebook.LoginToFacebook();
        social.NextLogin = new SocialAccessToken("u3", "t3");
        facebook.LoginToFacebook();
        social.Answer("/me?fields=name", RecordingSocial.Name("Bea")); // u2's answer, u3 is logged in now
        social.Answer("/me?fields=name", RecordingSocial.Name("Cy"));

        Assert.Equal(["Cy"], names);
        Assert.Equal(("u3", "Cy"), (facebook.CurrProfile!.UserId, facebook.CurrProfile.UserName));
        // Neither u2's nor u3's picture request is answered, so a picture here could only be u1's
        // late one.
        Assert.Null(facebook.CurrProfile.UserPic);
        // Three answers were dropped: u1's name, u1's picture and u2's name.
        Assert.Equal(3, host.Log.Warnings.Count(w => w.Contains("came for a login that is over", StringComparison.Ordinal)));
        Assert.Contains("logout", calls);
    }

    [Fact]
    public void A_cancelled_login_and_a_logout_while_logged_out_leave_the_profile_as_it_was()
    {
        using var host = SocialHost(out var social, out var facebook, out var calls);
        // The error has to be declared before it is logged, as an undeclared one fails the test.
        host.Log.Expect("Cancelled login");

        // NextLogin was not set, which makes this login end as cancelled.
        facebook.LoginToFacebook();
        facebook.LogoutOfFacebook();

        Assert.Null(facebook.CurrProfile);
        // With no one logged in, the logout must stop in FacebookManager and not reach the social
        // service.
        Assert.DoesNotContain("logout", calls);
        Assert.Equal(["Cancelled login"], host.Log.Errors);
    }

    /// <summary>
    /// The caller owns the returned host and disposes it. The same calls list goes to the recorder
    /// and to the test, so the test sees entries as they are added.
    /// </summary>
    private static HeadlessHost SocialHost(out RecordingSocial social, out FacebookManager facebook, out List<string> calls)
    {
        calls = [];
        social = new RecordingSocial(calls);
        // The recorder is registered before the component is added, so FacebookManager finds it
        // from its first moment.
        var host = new HeadlessHost(new RuntimeOptions().WithService<ISocialLogin>(social));
        facebook = host.Runtime.CreateObject("Managers").AddComponent<FacebookManager>();
        return host;
    }
}
