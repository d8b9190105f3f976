using System.Collections.Concurrent;
using System.Data.Common;
using System.Reflection;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Scopa.Server.Data;

/// <summary>
/// Read statements kept prepared on SQLite connections of their own, one small pool per statement text: the
/// lobby, the lists and the checks run the same few statements thousands of times a second, and preparing a
/// statement costs more than running it. Parameters come from the properties of a plain object, as with Dapper.
/// </summary>
internal sealed class PreparedReads(string connectionString) : IDisposable
{
    private const int MaxIdlePerStatement = 32;
    private readonly ConcurrentDictionary<string, Statement> _statements = new(StringComparer.Ordinal);

    private sealed class Statement(string sql)
    {
        public readonly string Sql = sql;
        public readonly IdlePool<Slot> Idle = new(MaxIdlePerStatement);
        public PropertyInfo[]? Properties;
    }

    private sealed class Slot : IDisposable
    {
        public required SqliteConnection Connection;
        public required SqliteCommand Command;
        public required SqliteParameter[] Parameters;

        public void Dispose()
        {
            Command.Dispose();
            Connection.Dispose();
        }
    }

    public List<T> Read<T>(string sql, object param, Func<DbDataReader, T> map)
    {
        var st = _statements.GetOrAdd(sql, s => new Statement(s));
        var props = st.Properties ??= param.GetType().GetProperties();
        if (!st.Idle.TryTake(out var slot)) slot = Open(st.Sql, props);
        bool healthy = false;
        try
        {
            for (int i = 0; i < props.Length; i++) slot.Parameters[i].Value = props[i].GetValue(param) ?? DBNull.Value;
            var rows = new List<T>();
            using (var r = slot.Command.ExecuteReader())
                while (r.Read()) rows.Add(map(r));
            healthy = true;
            return rows;
        }
        finally
        {
            if (healthy) st.Idle.Return(slot);
            else slot.Dispose();
        }
    }

    private Slot Open(string sql, PropertyInfo[] props)
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        var ps = new SqliteParameter[props.Length];
        for (int i = 0; i < props.Length; i++) ps[i] = cmd.Parameters.AddWithValue("@" + props[i].Name, DBNull.Value);
        cmd.Prepare();
        return new Slot { Connection = c, Command = cmd, Parameters = ps };
    }

    public void Dispose()
    {
        foreach (var st in _statements.Values)
            while (st.Idle.TryTake(out var s)) s.Dispose();
    }
}
