/*
 * Says which value field of a PrefValue counts; PrefsStore and StoredKey compare it before they
 * use the value.
 */
namespace Kaudi.Engine.Storage;

public enum PrefKind
{
    Int,
    Float,
    String,
}
