using System.Globalization;

namespace Mendland.CommitLoop;

/// <summary>
/// Kills a process that stores groups of settings, again and again, and checks the file after
/// every kill.
/// <list type="bullet">
/// <item><c>write DIR [GROUPS]</c>: commits groups of values to the settings store in DIR in a
/// tight loop (GROUPS of them, or until killed), saying on standard output which group it begins
/// and which it has stored.</item>
/// <item><c>shop DIR [ROUNDS]</c>: earns, buys from the workshop and sells back in a tight loop
/// (ROUNDS steps, or until killed), storing each step as the game does.</item>
/// <item><c>kill N [--lanes L] [--seed S] [--strace]</c>: runs <c>write</c> and kills it N times at
/// random moments, with L copies at once on folders of their own; with <c>--strace</c> it then
/// also kills it exactly at every rename and every fsync of a run of groups.</item>
/// </list>
/// Exit status 0 when every file read whole and held a state from before or after the last
/// group, 1 when one did not, 2 for a bad command line.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        try
        {
            return args switch
            {
                ["write", var folder] => Writer.Run(folder, null),
                ["write", var folder, var groups] => Writer.Run(folder, int.Parse(groups, CultureInfo.InvariantCulture)),
                ["shop", var folder] => Shop.Run(folder, null),
                ["shop", var folder, var rounds] => Shop.Run(folder, int.Parse(rounds, CultureInfo.InvariantCulture)),
                ["kill", var kills, .. var rest] => KillLoop.Command(int.Parse(kills, CultureInfo.InvariantCulture), rest),
                _ => Usage(),
            };
        }
        catch (FormatException)
        {
            return Usage();
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: commit-loop write DIR [GROUPS] | shop DIR [ROUNDS] | kill N [--lanes L] [--seed S] [--strace]");
        return 2;
    }
}
