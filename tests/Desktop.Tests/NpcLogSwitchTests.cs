/*
 * Parses one command line without --npc-log and one with it, and checks that both may run and the
 * option follows.
 */
using Vaultbreak.Desktop.CommandLine;

namespace Vaultbreak.Desktop.Tests;

public class NpcLogSwitchTests
{
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--headless", "--npc-log" }, true)]
    public void The_npc_state_log_is_off_unless_asked_for(string[] args, bool on)
    {
        var r = ArgumentParser.Parse(args);
        Assert.True(r.ShouldRun, r.Message);
        Assert.Equal(on, r.Options!.NpcLog);
    }
}
