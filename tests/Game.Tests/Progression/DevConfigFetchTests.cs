#if DEBUG
// The fetch screen exists only in development (Debug) builds.
using System.Net;
using System.Text;
using Engine;

namespace Game.Tests.Progression;

/// <summary>The development fetch against a loopback server that this test starts and stops.</summary>
public sealed class DevConfigFetchTests : ProgressionFixture, IDisposable
{
    private readonly Game.Tests.Analytics.LoopbackServer _server = new();
    private readonly string _url;

    public DevConfigFetchTests() => _url = _server.Url + "/balance.json";

    private static Func<HttpListenerContext, Task> Answer(int status, string body) => async context =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    };

    /// <summary>Starts with the shipped documents, the fetch pointed at the loopback server, and the fetch screen on.</summary>
    private DevConfigsUpdate StartFetchScreen(float timeoutSeconds = 5f)
    {
        UseShippedContent();
        Start();
        Configs.balance.devConfigUrl = _url;
        Configs.balance.timeoutSeconds = timeoutSeconds;
        var screen = new SceneObject("DevConfigsUpdate").AddComponent<DevConfigsUpdate>();
        Host.World.Spawn(screen.SceneObject);
        return screen;
    }

    // The answer arrives on another thread in real time; frames are stepped until it has been polled.
    private void StepUntilUpdated(float realSeconds = 5f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!ConfigsSystem.devConfigsUpdated && DateTime.UtcNow < deadline)
        {
            Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(ConfigsSystem.devConfigsUpdated, "the fetch did not finish");
    }

    [Fact]
    public void Fetch_AppliesAndKeepsAGoodDocument_ReportsOkAndQuitsAfterTwoSeconds()
    {
        TestLog.Expect("Empty WeaponBalanceParams");
        var fetched = SmallBalance.Replace("\"b\"", "\"pistol\"").Replace("\"dps\": 40", "\"dps\": 321");
        _server.Answer = Answer(200, fetched);
        var screen = StartFetchScreen();

        Host.Step();
        Assert.Equal(DevConfigsUpdate.UpdatingText, screen.loadingLabel);
        StepUntilUpdated();

        Assert.False(ConfigsSystem.devConfigsUpdatingError);
        Assert.Equal(321f, ConfigsSystem.weaponsBalance.GetDPS("pistol"));
        Assert.Equal(fetched, Prefs.GetString(DevConfigSettings.BalancePrefsKey));
        Host.Step();
        Assert.Equal(DevConfigsUpdate.OkText, screen.loadingLabel);
        Host.StepSeconds(1.9f);
        Assert.False(Host.World.QuitRequested);
        Host.StepSeconds(0.2f);
        Assert.True(Host.World.QuitRequested);

        // The next start applies the kept copy.
        RestartWith(UseShippedContent);
        Assert.Equal(321f, ConfigsSystem.weaponsBalance.GetDPS("pistol"));
    }

    [Theory]
    [InlineData(200, "{\"weapons\": {\"parameters\": ")]
    [InlineData(200, "{}")]
    [InlineData(500, "Internal Server Error")]
    public void Fetch_ReportsErrorAndReappliesTheBuiltInDocument_ForAnAnswerThatDoesNotParse(int status, string body)
    {
        TestLog.Expect("Empty WeaponBalanceParams");
        TestLog.Expect("The fetched 'balance.json'");
        _server.Answer = Answer(status, body);
        var screen = StartFetchScreen();
        Configs.balance.ApplyConfig(SmallBalance);
        Assert.Equal(3, ConfigsSystem.playerLevelingBalance.MaxLevel);

        StepUntilUpdated();
        Host.Step();

        Assert.True(ConfigsSystem.devConfigsUpdatingError);
        Assert.Equal(DevConfigsUpdate.ErrorText, screen.loadingLabel);
        Assert.Equal(30, ConfigsSystem.playerLevelingBalance.MaxLevel);
        Assert.False(Prefs.HasKey(DevConfigSettings.BalancePrefsKey));
    }

    [Fact]
    public void Fetch_ReappliesTheKeptCopy_WhenTheNewAnswerDoesNotParse()
    {
        TestLog.Expect("Empty WeaponBalanceParams");
        TestLog.Expect("cannot be used");
        Prefs.SetString(DevConfigSettings.BalancePrefsKey, SmallBalance);
        _server.Answer = Answer(200, "not a document");
        StartFetchScreen();
        Configs.balance.ApplyConfig(File.ReadAllText(Path.Combine(Content.Progression.ProgressionContent.DataFolder, "balance.json")));

        StepUntilUpdated();

        Assert.True(ConfigsSystem.devConfigsUpdatingError);
        Assert.Equal(3, ConfigsSystem.playerLevelingBalance.MaxLevel);
        Assert.Equal(SmallBalance, Prefs.GetString(DevConfigSettings.BalancePrefsKey));
    }

    [Fact]
    public void Fetch_ReportsErrorAndKeepsTheConfiguration_WhenTheServerDoesNotAnswerInTime()
    {
        TestLog.Expect("no answer within the time-out");
        var late = new TaskCompletionSource();
        _server.Answer = async context => { await late.Task; context.Response.Abort(); };
        var screen = StartFetchScreen(timeoutSeconds: 0.3f);
        var inForce = Configs.balance.config;

        StepUntilUpdated();
        Host.Step();
        late.SetResult();

        Assert.True(ConfigsSystem.devConfigsUpdatingError);
        Assert.Equal(DevConfigsUpdate.ErrorText, screen.loadingLabel);
        Assert.Same(inForce, Configs.balance.config);
        Assert.False(Prefs.HasKey(DevConfigSettings.BalancePrefsKey));
        Assert.Contains(Errors, e => e.Contains("no answer within the time-out"));
    }

    [Fact]
    public void Fetch_ReportsErrorAtOnce_ForAnAddressThatIsNotHttp()
    {
        TestLog.Expect("is not an http(s) address");
        UseShippedContent();
        Start();
        Configs.balance.devConfigUrl = "ftp://example.invalid/balance.json";

        ConfigsSystem.UpdateDevConfigs();
        Host.Step();

        Assert.True(ConfigsSystem.devConfigsUpdated);
        Assert.True(ConfigsSystem.devConfigsUpdatingError);
    }

    void IDisposable.Dispose()
    {
        _server.Dispose();
        Dispose();
    }
}
#endif
