namespace Tamblewick.Engine.Tests.Net;

public sealed class WebRequestWarmupTests
{
    [Fact]
    public void The_warm_up_request_is_answered_on_the_loopback_and_leaves_requests_working()
    {
        Assert.True(WebRequestWarmup.Run());
        // Its listener answered one request and closed; a second warm-up finds the client as good as new.
        Assert.True(WebRequestWarmup.Run());
    }
}
