using System.Globalization;
using System.Text.Json;
using Zemba.Engine;
using ZembaHot.SSOTester;
using ZembaHybrid;
using static Launcher.Tests.ErrorReport.ReportServer;

namespace Launcher.Tests.ErrorReport;

[Collection("Engine")]
public sealed class HybridErrorPosterTests : IClassFixture<ReportServer>
{
    private const float Frame = 0.02f;
    private readonly ReportServer _server;

    public HybridErrorPosterTests(ReportServer server)
    {
        EngineRuntime.ResetForTests();
        _server = server;
        _server.Clear();
    }

    /// <summary>The settings asset lists the addresses and the address test has run on them.</summary>
    private static void PassAddressTest(params string[] addresses)
    {
        var list = string.Join(",", addresses.Select(a => JsonSerializer.Serialize(a)));
        RuntimeData.Use(RuntimeData.FromJson($$"""{"_version":"1.4.2","_channel":"gp","_hybridID":"hyb7","_serverSSOUrls":[{{list}}]}"""));
        SSOTesterHttpWebRequest.Init(addresses);
        SSOTesterHttpWebRequest.TestUrls();
        Assert.True(SpinWait.SpinUntil(() => SSOTesterHttpWebRequest.AllFinished, TimeSpan.FromSeconds(10)), "the address test did not end");
        Assert.True(SSOTesterHttpWebRequest.AnyPassed);
    }

    private void StepUntilTaken(int count, int maxFrames = 3000) =>
        Assert.True(TestFrames.StepUntil(() => _server.Taken.Count() >= count, maxFrames, Frame),
            $"{_server.Taken.Count()} of {count} reports arrived");

    private static void Post(string error) => HybridErrorPoster.PostError(0, "42", error, "ext");

    [Fact]
    public void Reports_arrive_in_posting_order_half_a_second_apart()
    {
        var good = _server.Address("good");
        Post("first");
        Post("second");
        Post("third");
        HybridErrorPoster.StartService();
        TestFrames.Step(30, Frame);
        Assert.Empty(_server.Requests);
        Assert.Equal(3, HybridErrorPoster.Live!.QueuedForms.Count);

        PassAddressTest(good);
        StepUntilTaken(3);

        var taken = _server.Taken.ToArray();
        Assert.Equal(["first", "second", "third"], taken.Select(r => r.Error));
        Assert.All(taken.Zip(taken.Skip(1)), pair => Assert.InRange(pair.Second.FakeTime - pair.First.FakeTime, 0.5f - Frame, 2f));
        Assert.Empty(HybridErrorPoster.Live!.QueuedForms);
    }

    [Fact]
    public void Report_is_a_url_encoded_form_with_its_fields_in_order()
    {
        DeviceInfo.DeviceModel = "Pixel Test";
        DeviceInfo.OperatingSystem = "Android OS 14 / API-34";
        PassAddressTest(_server.Address("good"));
        TestFrames.Step(1, 2.5f);

        HybridErrorPoster.PostError(7, null, "[HT-001] query sso failed", "ssoGetCBundleUrl?ch=gp");
        StepUntilTaken(1);

        var report = _server.Taken.Single();
        Assert.StartsWith("application/x-www-form-urlencoded", report.ContentType);
        Assert.Equal(["ch", "d_id", "d_m", "c_v", "e_t", "t", "l_u"], report.Fields.Select(f => f.Key));
        Assert.Equal("gp", report.Field("ch"));
        Assert.Equal(BaseDefine.GetDeviceId(), report.Field("d_id"));
        Assert.Equal("Pixel Test", report.Field("d_m"));
        Assert.Equal("1.4.2", report.Field("c_v"));
        Assert.Equal("7", report.Field("t"));
        Assert.Equal("", report.Field("l_u"));

        var detail = JsonDocument.Parse(report.Field("e_t")).RootElement;
        Assert.Equal(["d", "e", "x", "h", "s", "t"], detail.EnumerateObject().Select(p => p.Name));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d-\d\d-\d\d-\d{3}$", detail.GetProperty("d").GetString());
        Assert.Equal("[HT-001] query sso failed", detail.GetProperty("e").GetString());
        Assert.Equal("ssoGetCBundleUrl?ch=gp", detail.GetProperty("x").GetString());
        Assert.Equal("hyb7", detail.GetProperty("h").GetString());
        Assert.Equal("Android OS 14 / API-34@@Other", detail.GetProperty("s").GetString());
        Assert.InRange(detail.GetProperty("t").GetSingle(), 2.5f, 10f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void Report_time_is_on_the_Gregorian_calendar_whatever_the_culture(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            Assert.Equal("2024-05-06 07-08-09-010", HybridErrorPoster.FormatTime(new DateTime(2024, 5, 6, 7, 8, 9, 10, DateTimeKind.Utc)));
            var form = HybridErrorPoster.FillinForm(0, "1", "e", "x")!;
            Assert.Matches(@"^\{""d"":""2\d{3}-", form.Single(f => f.Key == "e_t").Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(Mode.Status500)]
    [InlineData(Mode.DropConnection)]
    public void Failing_address_sends_the_report_to_the_back_and_the_next_address_takes_over(Mode failure)
    {
        PassAddressTest(_server.Address("down", failure), _server.Address("up"));
        Post("first");
        Post("second");
        Post("third");

        StepUntilTaken(3);

        Assert.All(_server.Requests.TakeWhile(r => !r.Taken), r => Assert.Equal(("down", "first"), (r.Name, r.Error)));
        Assert.Equal(["second", "third", "first"], _server.Taken.Select(r => r.Error));
        Assert.All(_server.Taken, r => Assert.Equal("up", r.Name));
    }

    [Fact]
    public void Report_goes_round_every_address_while_all_fail_and_is_sent_once_one_recovers()
    {
        PassAddressTest(_server.Address("a", Mode.Status500), _server.Address("b", Mode.Status500), _server.Address("c", Mode.Status500));
        Post("kept");

        Assert.True(TestFrames.StepUntil(() => _server.Requests.Select(r => r.Name).Distinct().Count() == 3 && _server.Requests.Last().Name == "a", 5000, Frame));
        _server.Set("b", Mode.Take);
        StepUntilTaken(1);

        var order = _server.Requests.Select(r => r.Name).Aggregate(new List<string>(), (runs, name) =>
        {
            if (runs.Count == 0 || runs[^1] != name)
                runs.Add(name);
            return runs;
        });
        Assert.Equal(["a", "b", "c", "a", "b"], order);
        Assert.Equal("kept", _server.Taken.Single().Error);
        Assert.Empty(HybridErrorPoster.Live!.QueuedForms);
    }

    [Fact]
    public void Finished_poster_with_an_empty_queue_is_gone_within_half_a_second()
    {
        PassAddressTest(_server.Address("good"));
        HybridErrorPoster.StartService();
        TestFrames.Step(5, Frame);
        var holder = SceneObject.Find(HybridErrorPoster.ObjectName);
        Assert.NotNull(holder);
        Assert.True(World.IsKept(holder));

        HybridErrorPoster.Finished();
        TestFrames.Step((int)(0.5f / Frame) + 2, Frame);

        Assert.True(holder.IsDestroyed);
        Assert.Null(HybridErrorPoster.Live);
    }

    [Fact]
    public void Finished_poster_sends_what_it_holds_and_a_later_report_is_sent_by_a_new_poster()
    {
        Post("before");
        var finished = HybridErrorPoster.Live!;
        HybridErrorPoster.Finished();
        Post("after");
        var successor = HybridErrorPoster.Live!;
        Assert.NotSame(finished, successor);

        PassAddressTest(_server.Address("good"));
        StepUntilTaken(2);

        Assert.True(TestFrames.StepUntil(() => finished.IsDestroyed, 3000, Frame), "the finished poster stayed");
        Assert.Equal(["after", "before"], _server.Taken.Select(r => r.Error).Order());
        Assert.Same(successor, HybridErrorPoster.Live);
    }

    [Fact]
    public void Queue_keeps_the_newest_hundred_reports_and_logs_each_drop()
    {
        Logger.SetDebug(true);
        using var console = EngineConsole.Capture();

        for (var i = 0; i < 105; i++)
            Post("report " + i);

        var queued = HybridErrorPoster.Live!.QueuedForms;
        Assert.Equal(HybridErrorPoster.MaximumQueuedForms, queued.Count);
        Assert.Contains("report 5", queued.First().Single(f => f.Key == "e_t").Value);
        Assert.Contains("report 104", queued.Last().Single(f => f.Key == "e_t").Value);
        Assert.Equal(5, console.Entries.Count(e => e.Kind == LogKind.Warning && e.Text.Contains("oldest is dropped", StringComparison.Ordinal)));
    }
}
