/*
 * Maps the server's stored classes, together with the Identity tables for users, to one database.
 * The sets only expose the tables; OnModelCreating gives them the keys, indexes and concurrency
 * tokens that keep rows unique and competing saves apart. SchemaUpgrade creates the lanes table in
 * an older database with its own SQL, so a change to the lanes' columns or seeded variants must be
 * made there too.
 */
using Kaudi.Contracts.Rooms;
using Kaudi.Server.Accounts;
using Microsoft.AspNetCore.Identity.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore;

namespace Kaudi.Server.Storage;

public sealed class KaudiDbContext(DbContextOptions<KaudiDbContext> options) : IdentityDbContext<KaudiUser>(options)
{
    public DbSet<RefreshToken> RefreshTokens => Set<RefreshToken>();

    public DbSet<Friendship> Friendships => Set<Friendship>();

    public DbSet<AchievementProgress> Achievements => Set<AchievementProgress>();

    public DbSet<LeaderboardScore> Scores => Set<LeaderboardScore>();

    public DbSet<Room> Rooms => Set<Room>();

    public DbSet<RoomMember> RoomMembers => Set<RoomMember>();

    public DbSet<QuickMatchLane> QuickMatchLanes => Set<QuickMatchLane>();

    public DbSet<ErrorReport> ErrorReports => Set<ErrorReport>();

    public DbSet<FeedbackEntry> Feedback => Set<FeedbackEntry>();

    public DbSet<StoredAnalyticsEvent> AnalyticsEvents => Set<StoredAnalyticsEvent>();

    protected override void OnModelCreating(ModelBuilder builder)
    {
        // Configures the Identity tables, and runs first so that the settings below can add to it
        // or override it.
        base.OnModelCreating(builder);
        builder.Entity<RefreshToken>().HasIndex(t => t.TokenHash).IsUnique();
        builder.Entity<RefreshToken>().HasIndex(t => t.UserId);
        builder.Entity<Friendship>().HasKey(f => new { f.UserId, f.FriendId });
        builder.Entity<AchievementProgress>().HasKey(a => new { a.UserId, a.AchievementId });
        builder.Entity<LeaderboardScore>().HasKey(s => new { s.UserId, s.LeaderboardId });
        builder.Entity<LeaderboardScore>().HasIndex(s => new { s.LeaderboardId, s.Score });
        // An update matches only the version that was read, so a save that comes after another
        // process's change throws DbUpdateConcurrencyException. EF Core does not renew this Guid:
        // code that changes a room must set a new one.
        builder.Entity<Room>().Property(r => r.Version).IsConcurrencyToken();
        builder.Entity<Room>().HasIndex(r => new { r.Status, r.IsQuickGame, r.Variant });
        builder.Entity<RoomMember>().HasKey(m => new { m.RoomId, m.ParticipantId });
        // Members without an invitation hold null here; SQLite and PostgreSQL both allow many
        // nulls in a unique index.
        builder.Entity<RoomMember>().HasIndex(m => m.InvitationId).IsUnique();
        builder.Entity<RoomMember>().HasIndex(m => new { m.UserId, m.Status });
        builder.Entity<QuickMatchLane>().HasKey(l => l.Variant);
        // The variant number itself is the key; by convention EF Core would have the database
        // generate an integer key.
        builder.Entity<QuickMatchLane>().Property(l => l.Variant).ValueGeneratedNever();
        builder.Entity<QuickMatchLane>().Property(l => l.Version).IsConcurrencyToken();
        // Both end variants get a lane, hence the + 1.
        builder.Entity<QuickMatchLane>().HasData(
            Enumerable.Range(RoomRules.MIN_QUICK_GAME_VARIANT, RoomRules.MAX_QUICK_GAME_VARIANT - RoomRules.MIN_QUICK_GAME_VARIANT + 1)
                .Select(v => new QuickMatchLane { Variant = v }));
        builder.Entity<ErrorReport>().HasIndex(r => r.ReceivedAt);
        builder.Entity<FeedbackEntry>().HasIndex(f => f.ReceivedAt);
    }
}
