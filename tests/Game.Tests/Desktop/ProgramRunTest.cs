namespace CrumpleZone.Tests.Desktop;

/// <summary>A test that runs the program: a temp folder of its own (removed afterwards) and a generous time limit.</summary>
public abstract class ProgramRunTest : IDisposable
{
    protected static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    protected readonly string _dir = GameProcess.NewTempDir();

    public virtual void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
