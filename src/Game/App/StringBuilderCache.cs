using System.Text;

namespace Dustwell.Game.App;

/// <summary>Home of the reused text builder.</summary>
public static class QRV
{
    /// <summary>
    /// One reused text builder per thread, so that the program's many small joins make no builder each. Only builders
    /// of at most <see cref="MAX_BUILDER_SIZE"/> characters of capacity are kept.
    /// </summary>
    public static class StringBuilderCache
    {
        public const int MAX_BUILDER_SIZE = 512;

        [ThreadStatic]
        static StringBuilder? _cached;

        public static StringBuilder Acquire(int capacity = 16)
        {
            if (capacity <= MAX_BUILDER_SIZE)
            {
                var cached = _cached;
                if (cached is not null && capacity <= cached.Capacity)
                {
                    _cached = null;
                    cached.Clear();
                    return cached;
                }
            }
            return new StringBuilder(capacity);
        }

        public static void Release(StringBuilder builder)
        {
            if (builder.Capacity <= MAX_BUILDER_SIZE)
                _cached = builder;
        }

        public static string GetStringAndRelease(StringBuilder builder)
        {
            var text = builder.ToString();
            Release(builder);
            return text;
        }

        /// <summary>Whether this thread holds a builder for the next join.</summary>
        internal static bool hasCached => _cached is not null;
    }
}
