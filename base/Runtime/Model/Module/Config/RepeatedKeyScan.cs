using System.Globalization;
using System.Text;

namespace Novaro;

/// <summary>
/// Finds every key given more than once in one object of a JSON text that has been parsed already (comments
/// and trailing commas allowed), in one pass over its characters that allocates nothing until it finds one.
/// </summary>
/// <remarks>
/// <para>The text is known to be valid, so the pass only follows its structure: it jumps from one quote,
/// bracket, brace or comment to the next (a vectorised search), skipping numbers, literals and
/// white space, and takes a string for a key when a colon follows it. A second pass of a full JSON reader
/// would cost more than a third of the parse itself.</para>
/// <para>Keys are compared by their unescaped text, ordinally. The keys of the objects open at the moment sit
/// in one list, with chained hash buckets over it that the end of an object unwinds; the path and the key
/// are made into strings only for a repeat. Reused on its thread; a scan started from a report's callback
/// gets a fresh one.</para>
/// </remarks>
internal sealed class RepeatedKeyScan
{
    [ThreadStatic]
    private static RepeatedKeyScan? t_scan;

    /// <summary>1 for the characters the pass stops at outside strings: quote, brackets, braces, slash.</summary>
    private static ReadOnlySpan<byte> Stops =>
    [
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 1, 0, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 1, 0, 0,
    ];

    /// <summary>A key of an open object: where its text is (in the scanned text, or unescaped in
    /// <see cref="_unescaped"/>), its hash, the depth of its object and the key before it in its bucket (-1 for none).</summary>
    private struct Key
    {
        public int Start;
        public int Length;
        public bool Unescaped;
        public int Hash;
        public int Depth;
        public int Next;
    }

    /// <summary>An open object or array: where its keys start, and the parent's key it is the value of
    /// (-1 for the top level and for an element of an array).</summary>
    private struct Open
    {
        public bool IsObject;
        public int FirstKey;
        public int Member;
    }

    private string _text = "";
    private char[] _unescaped = new char[256];
    private int _unescapedLength;
    private Key[] _keys = new Key[64];
    private int _keyCount;
    // Index + 1 of the latest key in each bucket; 0 for an empty bucket. At least twice as many buckets as keys.
    private int[] _buckets = new int[128];
    private Open[] _open = new Open[16];
    private int _depth;

    /// <summary>
    /// Calls <paramref name="repeated"/> with the path of the object ("" for the top level; members joined by
    /// dots, "[]" for an element of an array) and the key, once for every repeat, in text order.
    /// </summary>
    public static void Report(string json, Action<string, string> repeated)
    {
        var scan = t_scan ?? new RepeatedKeyScan();
        t_scan = null;
        try
        {
            scan._text = json;
            scan.Run(repeated);
        }
        finally
        {
            scan._text = "";
            // A finished pass has closed every object, and so emptied every bucket.
            if (scan._depth != 0 || scan._keyCount != 0)
                Array.Clear(scan._buckets);
            scan._keyCount = scan._depth = scan._unescapedLength = 0;
            t_scan = scan;
        }
    }

    private void Run(Action<string, string> repeated)
    {
        var text = _text.AsSpan();
        var member = -1;
        var at = 0;
        while (at < text.Length)
        {
            // Runs between stops are short in a table (a number, a comma, a space), too short to pay for a
            // vectorised search.
            var c = text[at];
            if (c >= 128 || Stops[c] == 0)
            {
                at++;
                continue;
            }
            switch (c)
            {
                case '{':
                case '[':
                    if (_depth == _open.Length)
                        Array.Resize(ref _open, _depth * 2);
                    var inObject = _depth > 0 && _open[_depth - 1].IsObject;
                    _open[_depth++] = new Open { IsObject = c == '{', FirstKey = _keyCount, Member = inObject ? member : -1 };
                    at++;
                    break;
                case '}':
                case ']':
                    if (_depth > 0)
                        Close();
                    at++;
                    break;
                case '/':
                    at = AfterComment(text, at);
                    break;
                default:
                    var end = EndOfString(text, at, out var hash, out var escaped);
                    if (_depth > 0 && _open[_depth - 1].IsObject && IsColonNext(text, end + 1))
                        member = Add(at + 1, end, hash, escaped, repeated);
                    at = end + 1;
                    break;
            }
        }
    }

    /// <summary>Index of the quote that closes the string opening at <paramref name="quote"/>, with the hash of
    /// its text as written (see <see cref="HashOf"/>) and whether it has escapes.</summary>
    private static int EndOfString(ReadOnlySpan<char> text, int quote, out int hash, out bool escaped)
    {
        var h = HashStart;
        escaped = false;
        for (var at = quote + 1; at < text.Length; at++)
        {
            var c = text[at];
            if (c == '"')
            {
                hash = (int)h;
                return at;
            }
            if (c == '\\')
            {
                escaped = true;
                at++;
                continue;
            }
            h = Mix(h, c);
        }
        hash = (int)h;
        return text.Length - 1;
    }

    /// <summary>The FNV-1a offset basis, where every key's hash starts.</summary>
    private const uint HashStart = 2166136261;

    private static uint Mix(uint hash, char c) => (hash ^ c) * 16777619u;

    /// <summary>The hash of a key's text: FNV-1a over its characters, as <see cref="EndOfString"/> makes it.</summary>
    private static int HashOf(ReadOnlySpan<char> key)
    {
        var h = HashStart;
        foreach (var c in key)
            h = Mix(h, c);
        return (int)h;
    }

    private static bool IsColonNext(ReadOnlySpan<char> text, int at)
    {
        while (at < text.Length)
        {
            switch (text[at])
            {
                case ':':
                    return true;
                case ' ' or '\t' or '\n' or '\r':
                    at++;
                    break;
                case '/':
                    at = AfterComment(text, at);
                    break;
                default:
                    return false;
            }
        }
        return false;
    }

    /// <summary>Index just after the comment starting at <paramref name="slash"/> (line or block).</summary>
    private static int AfterComment(ReadOnlySpan<char> text, int slash)
    {
        var body = slash + 2;
        if (body > text.Length)
            return text.Length;
        if (text[slash + 1] == '*')
        {
            var close = text[body..].IndexOf("*/");
            return close < 0 ? text.Length : body + close + 2;
        }
        var eol = text[body..].IndexOfAny('\n', '\r');
        return eol < 0 ? text.Length : body + eol + 1;
    }

    /// <summary>Adds the key between <paramref name="start"/> and <paramref name="end"/> (its closing quote), of
    /// <paramref name="hash"/> unless <paramref name="escaped"/>, to the innermost object; answers its index,
    /// or that of the same key given before in the object (after reporting the repeat).</summary>
    private int Add(int start, int end, int hash, bool escaped, Action<string, string> repeated)
    {
        var key = _text.AsSpan(start, end - start);
        if (escaped)
        {
            var length = Unescape(key);
            start = _unescapedLength;
            key = _unescaped.AsSpan(start, length);
            hash = HashOf(key);
        }
        hash ^= _depth * -1640531535;
        for (var i = _buckets[hash & (_buckets.Length - 1)] - 1; i >= 0; i = _keys[i].Next)
        {
            ref var seen = ref _keys[i];
            if (seen.Hash == hash && seen.Depth == _depth && key.SequenceEqual(TextOf(seen)))
            {
                repeated(PathOf(_depth), key.ToString());
                return i;
            }
        }
        if (_keyCount == _keys.Length)
            Array.Resize(ref _keys, _keyCount * 2);
        if (_keyCount * 2 >= _buckets.Length)
            Rehash(_buckets.Length * 2);
        if (escaped)
            _unescapedLength += key.Length;
        ref var bucket = ref _buckets[hash & (_buckets.Length - 1)];
        _keys[_keyCount] = new Key { Start = start, Length = key.Length, Unescaped = escaped, Hash = hash, Depth = _depth, Next = bucket - 1 };
        bucket = ++_keyCount;
        return _keyCount - 1;
    }

    /// <summary>Writes the unescaped text of <paramref name="raw"/> at the end of <see cref="_unescaped"/>
    /// (not claimed yet); answers its length.</summary>
    private int Unescape(ReadOnlySpan<char> raw)
    {
        if (_unescapedLength + raw.Length > _unescaped.Length)
            Array.Resize(ref _unescaped, Math.Max(_unescaped.Length * 2, _unescapedLength + raw.Length));
        var to = _unescaped.AsSpan(_unescapedLength);
        var n = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            var c = raw[i];
            if (c == '\\' && i + 1 < raw.Length)
            {
                c = raw[++i];
                if (c == 'u' && i + 4 < raw.Length)
                {
                    c = (char)ushort.Parse(raw.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
                    i += 4;
                }
                else
                {
                    c = c switch { 'b' => '\b', 'f' => '\f', 'n' => '\n', 'r' => '\r', 't' => '\t', _ => c };
                }
            }
            to[n++] = c;
        }
        return n;
    }

    private ReadOnlySpan<char> TextOf(in Key key) =>
        key.Unescaped ? _unescaped.AsSpan(key.Start, key.Length) : _text.AsSpan(key.Start, key.Length);

    /// <summary>Ends the innermost object or array: its keys leave their buckets, latest first.</summary>
    private void Close()
    {
        var first = _open[--_depth].FirstKey;
        var mask = _buckets.Length - 1;
        for (var i = _keyCount - 1; i >= first; i--)
        {
            ref var key = ref _keys[i];
            _buckets[key.Hash & mask] = key.Next + 1;
            if (key.Unescaped)
                _unescapedLength = key.Start;
        }
        _keyCount = first;
    }

    /// <summary>Rebuilds the buckets at <paramref name="size"/>, keys in order, so that the latest stays first in each.</summary>
    private void Rehash(int size)
    {
        _buckets = new int[size];
        for (var i = 0; i < _keyCount; i++)
        {
            ref var bucket = ref _buckets[_keys[i].Hash & (size - 1)];
            _keys[i].Next = bucket - 1;
            bucket = i + 1;
        }
    }

    /// <summary>The path of the object open at <paramref name="depth"/>.</summary>
    private string PathOf(int depth)
    {
        var path = new StringBuilder();
        for (var d = 1; d < depth; d++)
        {
            if (!_open[d - 1].IsObject)
            {
                path.Append("[]");
                continue;
            }
            if (path.Length > 0)
                path.Append('.');
            path.Append(TextOf(_keys[_open[d].Member]));
        }
        return path.ToString();
    }
}
