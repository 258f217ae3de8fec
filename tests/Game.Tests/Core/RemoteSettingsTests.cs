/*
 * Checks how RemoteSettingsManager turns a fetched JSON answer into the static StickWidth. Each
 * test puts the answer file in place first, because adding the component fetches at once, with no
 * frame stepped.
 */
using Engine;

namespace Game.Tests.Core;

public class RemoteSettingsTests : WorldTest
{
    void WriteAnswer(string json) => File.WriteAllText(Path.Combine(Application.PersistentDataPath, LocalRemoteConfigService.FileName), json);

    [Fact]
    public void TheStickWidthComesFromTheFetchedAnswer()
    {
        WriteAnswer("{\"VirtualStickWidth\": 180.5}");

        new GameObject("Remote").AddComponent<RemoteSettingsManager>();

        Assert.Equal(180.5f, RemoteSettingsManager.StickWidth);
        Assert.Equal(RemoteSettingsManager.EnvironmentId, ((LocalRemoteConfigService)RemoteSettingsManager.Service).EnvironmentId);
    }

    [Fact]
    public void AnAnswerWithoutTheKeySetsTheWidthToZero()
    {
        // A width of 99 beforehand shows that the missing key really writes 0.
        RemoteSettingsManager.StickWidth = 99f;
        WriteAnswer("{\"SomethingElse\": 3}");

        new GameObject("Remote").AddComponent<RemoteSettingsManager>();

        Assert.Equal(0f, RemoteSettingsManager.StickWidth);
    }

    /// <summary>
    /// The null case writes no file, so both an absent and an unparsable answer must keep 99 and
    /// log no error.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    public void AFailedFetchLeavesTheWidthAsItWas(string answer)
    {
        RemoteSettingsManager.StickWidth = 99f;
        if (answer != null) WriteAnswer(answer);

        new GameObject("Remote").AddComponent<RemoteSettingsManager>();

        Assert.Equal(99f, RemoteSettingsManager.StickWidth);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
