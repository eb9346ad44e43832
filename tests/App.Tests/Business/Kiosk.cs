using System.Collections;
using Tamblewick.ContentServer;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests.Business;

/// <summary>
/// A kiosk at an event: the content server on 127.0.0.1 with two staff accounts and its store in a temporary
/// folder, and the real app booted on the landing screen, online, pointed at it. The server can be stopped and
/// started again on the same port and store, as when it is down for a while.
/// </summary>
internal sealed class Kiosk : IAsyncDisposable
{
    public const string Staff = "staff@example.org", Password = "tamblewick fair 7";
    public const string OtherStaff = "second@example.org", OtherPassword = "another stand 9";

    private readonly TempFolder _server = new();
    private readonly TempFolder _content = new();
    private readonly TempFolder _data = new();
    private int _port;
    private bool _appStopped;

    public ContentServerHost Server { get; private set; } = null!;
    public AppHost App { get; private set; } = null!;
    public TestHost Test => App.Test;

    /// <summary>The device id as the server sees it.</summary>
    public string Device => ApiController.GetHash(Test.Options.DeviceId);

    public static async Task<Kiosk> StartAsync(Action<TestHostOptions>? options = null, string publicUrl = "")
    {
        var kiosk = new Kiosk();
        await kiosk.StartServer(publicUrl);
        kiosk.Server.Staff.AddStaff(Staff, Password, "fair");
        kiosk.Server.Staff.AddStaff(OtherStaff, OtherPassword, "fair");
        var hostOptions = new TestHostOptions { Offline = false, DataFolder = kiosk._data.Path };
        hostOptions.Settings["ContentServer"] = kiosk.Server.BaseUrl;
        options?.Invoke(hostOptions);
        kiosk.App = new AppHost(hostOptions, AppController.AcceptTerms);
        kiosk.Online = true;
        Assert.True(AppHost.WaitFor(kiosk.Test, () => { kiosk.Test.Advance(0.1f); return kiosk.App.CurrentScreen == "Landing"; }, 30f),
            "the landing screen never opened");
        return kiosk;
    }

    /// <summary>Whether the device reports a network; the server keeps running either way.</summary>
    public bool Online
    {
        set
        {
            Test.Host.Device.ForceOffline = !value;
            Test.Host.Device.ReachabilityOverride = value ? NetworkReachability.ReachableViaLocalAreaNetwork : null;
        }
    }

    public async Task StopServer() => await Server.DisposeAsync();

    public async Task StartServer(string publicUrl = "")
    {
        Server = await ContentServerHost.StartAsync(new ServerOptions
        {
            ContentFolder = _content.Path, DataFolder = _server.Path, Port = _port, LogToConsole = false, PublicUrl = publicUrl,
        });
        _port = new Uri(Server.BaseUrl).Port;
    }

    /// <summary>Runs frames, letting real time pass for the network, until the condition holds.</summary>
    public bool WaitFor(Func<bool> condition, float realSeconds = 20f) =>
        AppHost.WaitFor(Test, () => { Test.Advance(0.02f); return condition(); }, realSeconds);

    /// <summary>Runs a task on a component of its own until it ends.</summary>
    public void Run(IEnumerator task)
    {
        var runner = Test.Host.Scene.Add(new Element("TaskRunner")).AddComponent<TaskHolder>();
        var done = false;
        runner.StartTask(Then(task, () => done = true));
        Assert.True(WaitFor(() => done), "the task did not end");
        EngineObject.Destroy(runner.Element);
    }

    /// <summary>Logs in as staff and fetches codes, as the login overlay does, without the overlay.</summary>
    public void LogIn(string email = Staff, string password = Password)
    {
        var ok = false;
        Run(BusinessController.LoginUser(email, password, s => ok = s));
        Assert.True(ok, "the login failed: " + string.Join("\n", Test.Log.TakeLast(5)));
        Run(BusinessController.RequestNewBusinessCodes(_ => { }, -1));
    }

    /// <summary>Hands the server codes for this device before the app asks, so the pool holds that many.</summary>
    public List<string> PreassignCodes(int count) =>
        Server.Business.AssignCodes(Device, count, ContentServer.Business.BusinessCodes.NewCode).ToList();

    private static IEnumerator Then(IEnumerator task, Action after)
    {
        yield return task;
        after();
    }

    /// <summary>Ends the app's run; its data folder stays until the kiosk is disposed.</summary>
    public void StopApp()
    {
        if (_appStopped) return;
        _appStopped = true;
        App.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        StopApp();
        await Server.DisposeAsync();
        foreach (var folder in new[] { _server.Path, _content.Path, _data.Path })
            try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private sealed class TaskHolder : Component
    {
    }
}
