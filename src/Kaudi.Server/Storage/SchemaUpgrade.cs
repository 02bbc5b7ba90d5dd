using Kaudi.Contracts.Rooms;
using Microsoft.EntityFrameworkCore;

namespace Kaudi.Server.Storage;

/// <summary>
/// Brings a database made by an earlier version of the server up to this one: the database is made
/// when it is missing and never changed after, so a table added since is made here, in SQL that
/// SQLite and PostgreSQL both take. Nothing changes in a database that has it already.
/// </summary>
public static class SchemaUpgrade
{
    public static async Task Apply(KaudiDbContext db)
    {
        await db.Database.ExecuteSqlRawAsync(
            """CREATE TABLE IF NOT EXISTS "QuickMatchLanes" ("Variant" integer NOT NULL PRIMARY KEY, "Version" integer NOT NULL)""");
        for (var variant = RoomRules.MIN_QUICK_GAME_VARIANT; variant <= RoomRules.MAX_QUICK_GAME_VARIANT; variant++)
        {
            await db.Database.ExecuteSqlAsync($"""INSERT INTO "QuickMatchLanes" ("Variant", "Version") VALUES ({variant}, 0) ON CONFLICT DO NOTHING""");
        }
    }
}
