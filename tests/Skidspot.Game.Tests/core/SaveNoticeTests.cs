/*
 * Checks the notice strip that follows the health of the preference store. Each test gives the
 * runtime a store, calls SaveNotice.Ensure and lets time pass so that the periodic retries happen.
 * The first test breaks and repairs the disk location to go through the failing, recovered and
 * hidden states in that order. The second uses a store that lives only in memory, for which the
 * warning must stay.
 */
using Skidspot.Engine.Services;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;

namespace Skidspot.Game.Tests.Core;

/// <summary>The strip that tells the player progress is not reaching the disk, and that it does again.</summary>
public sealed class SaveNoticeTests : GameFixture
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skidspot-notice-").FullName;
    private string StorePath => Path.Combine(_dir, "prefs.json");

    public override void Dispose()
    {
        base.Dispose();
        // Recursive, because the store path may be a file or a folder depending on where a test
        // stopped.
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("English", "Progress can't be saved — trying again", "Progress is being saved again")]
    [InlineData("Russian", "Прогресс не сохраняется — пробуем снова", "Прогресс снова сохраняется")]
    public void A_failing_disk_shows_the_notice_retries_and_says_when_saving_works_again(string _language, string _failing, string _working)
    {
        Runtime.Localization.LoadTables(Path.Combine(Boot.GameLauncher.ResourceRoot, "Localization"));
        Runtime.Localization.SetLanguage(_language);
        Runtime.Prefs = PreferenceStore.Open(StorePath);
        var notice = SaveNotice.Ensure();
        Run(1f);
        // A store that can write shows nothing, so the strip seen later is caused by the failure
        // alone.
        Assert.False(notice.IsShown);

        // The store becomes a folder: the coins earned now cannot be written.
        File.Delete(StorePath);
        // A folder at the same path makes the file write fail without touching permissions, and it
        // can be undone simply by deleting it.
        Directory.CreateDirectory(StorePath);
        Runtime.Prefs.SetInt("Currency", 1314);
        Frame();
        Assert.True(notice.IsWarning && notice.IsShown);
        Assert.Equal(_failing, notice.m_Label!.Text);
        Assert.Contains("Save:Failing", GameEvents.Drain());
        Assert.False(notice.m_Background!.RaycastTarget); // it takes no touches
        // Time for two retries passes. Both fail, so the warning must neither time out nor turn
        // into the recovery text.
        Run(SaveNotice.RetrySeconds * 2);
        Assert.True(notice.IsWarning);

        // The folder goes: the next retry stores everything, and the strip says so, then leaves.
        Directory.Delete(StorePath);
        // A little over one retry period is enough for one attempt. Nothing sets the value again,
        // so the pending 1314 must have been kept through the failures.
        Run(SaveNotice.RetrySeconds + 0.1f);
        Assert.False(notice.IsWarning);
        Assert.True(notice.IsShown);
        Assert.Equal(_working, notice.m_Label.Text);
        Assert.Contains("Save:Working", GameEvents.Drain());
        // A newly opened store reads from the disk, so this proves the coins were written and not
        // just held in memory.
        Assert.Equal(1314, PreferenceStore.Open(StorePath).GetInt("Currency"));
        Run(SaveNotice.RecoveredSeconds + 0.1f);
        Assert.False(notice.IsShown);
    }

    [Fact]
    public void A_store_in_memory_instead_of_the_players_file_keeps_the_notice_up_and_the_dump_says_so()
    {
        Runtime.Prefs = PreferenceStore.InMemoryInstead(StorePath, new IOException("read-only disk"));
        var notice = SaveNotice.Ensure();
        // Three retry periods pass to show that retrying neither hides the warning nor creates the
        // player's file.
        Run(SaveNotice.RetrySeconds * 3);
        Assert.True(notice.IsShown && notice.IsWarning);
        Assert.False(File.Exists(StorePath));
        Assert.Contains("\"saving\":\"memory\"", StateDump.Write(Runtime));
    }
}
