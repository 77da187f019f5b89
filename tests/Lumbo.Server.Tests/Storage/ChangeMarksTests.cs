using System.Data.Common;
using System.Globalization;
using Lumbo.Server.Storage;
using Lumbo.Server.Tests.Support;

namespace Lumbo.Server.Tests;

public sealed class ChangeMarksTests
{
    [Fact]
    public void Only_the_starts_of_the_last_syncs_and_their_latest_section_ends_are_kept()
    {
        var marks = "";
        for (var sync = 1; sync <= ChangeMarks.SyncsKept + 1; sync++)
            marks = ChangeMarks.After(marks, (sync * 100, sync * 0.5m, sync * 10m), [(sync * 100 + 40, sync * 0.75m, sync * 15m)]);
        Assert.Null(ChangeMarks.Find(marks, 100));
        Assert.Null(ChangeMarks.Find(marks, 140));
        Assert.Equal((1m, 20m), ChangeMarks.Find(marks, 200));
        Assert.Equal((3.75m, 75m), ChangeMarks.Find(marks, 540));
        Assert.Null(ChangeMarks.Find(marks, 54));

        var many = Enumerable.Range(1, ChangeMarks.SectionsKept + 5).Select(i => (i, i * 0.01m, (decimal)i)).ToList();
        var one = ChangeMarks.After("", (0, 0m, 0m), many);
        Assert.Equal((0m, 0m), ChangeMarks.Find(one, 0));
        Assert.Null(ChangeMarks.Find(one, 5));
        Assert.Equal((0.06m, 6m), ChangeMarks.Find(one, 6));
        Assert.Equal((0.2m, 20m), ChangeMarks.Find(one, 20));
    }

    [Fact]
    public void A_database_from_before_the_marks_moved_keeps_its_newest_marks_and_its_kept_answers()
    {
        var dir = Directory.CreateTempSubdirectory("lumbo-marks-");
        var db = TestPostgres.Chosen ? TestPostgres.NewDatabase() : Path.Combine(dir.FullName, "lumbo.db");
        var storage = Storage.Storage.Open(db);
        try
        {
            var steps = TestPostgres.Chosen ? Migrations.Postgres : Migrations.Sqlite;
            using (var s = storage.Open()) Migrations.Apply(s, steps.TakeWhile(step => !step.Contains("DROP TABLE change_marks")).ToList());
            static string Money(int i) => (i * 0.01m).ToString(CultureInfo.InvariantCulture);
            var player = storage.InTransaction(t =>
            {
                var id = (long)t.Cmd("""
                    INSERT INTO players (partner_key, open_id, created_at, login_days, last_login_day, money, chips)
                    VALUES ('old', 'old', 0, 1, 0, '0', '0') RETURNING id
                    """).ExecuteScalar()!;
                t.Cmd("INSERT INTO game_records (player_id, record, last_change, updated_at) VALUES ($p, '{}', 20, 0)", ("$p", id)).ExecuteNonQuery();
                for (var i = 1; i <= 20; i++)
                    t.Cmd("INSERT INTO change_marks (player_id, change_index, money, chips) VALUES ($p, $i, $m, $c)",
                        ("$p", id), ("$i", i), ("$m", Money(i)), ("$c", i.ToString(CultureInfo.InvariantCulture))).ExecuteNonQuery();
                // As servers before compression kept them: the answer's JSON itself.
                t.Cmd("INSERT INTO applied_requests (player_id, signature, answer, register_time, created_at) VALUES ($p, 'abc', '{\"code\":0}', NULL, 0)",
                    ("$p", id)).ExecuteNonQuery();
                return id;
            });

            storage.Migrate();

            storage.InTransaction(t =>
            {
                var marks = t.LoadRecord(player)!.Marks;
                Assert.Equal(string.Join(";", Enumerable.Range(4, 16).Select(i => $"{i}:{Money(i)}:{i}")), marks);
                Assert.Equal(("{\"code\":0}", (long?)null), AppliedRequests.Find(t, player, "abc"));
                // The answer counter takes the latest answer beside it.
                Assert.True(AnswerVersions.MoveOn(t, player, 0, "def", AppliedRequests.Pack("{\"code\":1}"u8), 7));
                Assert.Equal(("{\"code\":1}", (long?)7), AppliedRequests.Find(t, player, "def"));
            });
            Assert.ThrowsAny<DbException>(() => storage.InTransaction(t => t.Cmd("SELECT COUNT(*) FROM change_marks").ExecuteScalar()));
        }
        finally
        {
            storage.ClearPools();
            if (TestPostgres.Chosen) TestPostgres.DropDatabase(db);
            dir.Delete(recursive: true);
        }
    }
}
