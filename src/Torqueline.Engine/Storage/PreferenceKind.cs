/*
 * Tags stored values; the numbers are saved on disk, so keep them.
 */
namespace Torqueline.Engine.Storage;

internal enum PreferenceKind { Int = 1, Float = 2, String = 3 }
