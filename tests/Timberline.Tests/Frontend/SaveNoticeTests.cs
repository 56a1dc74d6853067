/*
 * Checks that three menu scenes draw a line starting with SaveNotice.Prefix while the preference
 * store reports a save problem, and stop drawing it once the problem is gone. UnsavedStore keeps
 * its values in memory and reports whatever Problem holds, so the test can end the fault between
 * two frames without reloading the scene.
 */
using Timberline.Core.Gui;
using Timberline.Core.Hosting;
using Timberline.Core.Prefs;
using Timberline.Game.Frontend;

namespace Timberline.Tests.Frontend;

public class SaveNoticeTests
{
    /// <summary>A store that keeps values but cannot save them, as a locked file would.</summary>
    private sealed class UnsavedStore : IPrefBackend
    {
        private readonly MemoryPrefBackend inner = new();
        /// <summary>
        /// SaveProblem reads this field on each call, so setting it to null takes effect at the
        /// menu's next query.
        /// </summary>
        public string? Problem = "the store '/home/p/prefs.db' is in use by another program";
        public IReadOnlyDictionary<string, int> LoadAll() => inner.LoadAll();
        public void Write(string key, int value) => inner.Write(key, value);
        public void BeginBatch() => inner.BeginBatch();
        public void CommitBatch() => inner.CommitBatch();
        public void RollbackBatch() => inner.RollbackBatch();
        public string? SaveProblem => Problem;
        public void Dispose() { }
    }

    [Theory]
    [InlineData("Newmenu")]
    [InlineData("Menu")]
    [InlineData("mainmenu")]
    public void MainMenusSayWhileProgressIsNotBeingSaved(string menu)
    {
        var store = new UnsavedStore();
        using var host = new HeadlessHost(FrontTest.Catalog(), prefs: store);
        host.Load(menu);
        host.Run(3);
        // Single fails on two matches as well as on none, so a menu that drew the notice twice
        // would not pass.
        var line = Assert.Single(Gui.Commands, c => c.Text?.StartsWith(SaveNotice.Prefix, StringComparison.Ordinal) == true);
        Assert.Contains("in use by another program", line.Text);

        store.Problem = null; // saving works again: the strip goes
        host.Run(1);
        Assert.DoesNotContain(Gui.Commands, c => c.Text?.StartsWith(SaveNotice.Prefix, StringComparison.Ordinal) == true);
    }
}
