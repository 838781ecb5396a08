namespace CrumpleZone.Tests.Core;

/// <summary>A fresh data folder under the system temp folder, removed afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cz-data-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Runs SQL on the folder's settings database directly, as someone editing it by hand would (the game must be closed).</summary>
    public void Sql(string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = File(KeyValueStore.DatabaseFileName), Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Runs a piece of code under another culture (numbers with decimal commas and the like).</summary>
public static class CultureScope
{
    public static void Run(string culture, Action action)
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        var oldUi = System.Globalization.CultureInfo.CurrentUICulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
            System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo(culture);
            action();
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = old;
            System.Globalization.CultureInfo.CurrentUICulture = oldUi;
        }
    }
}
