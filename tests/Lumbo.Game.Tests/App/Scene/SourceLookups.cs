/*
 * Reads C# source as plain text and lists the paths handed to Find and FindInScene, or the names
 * handed to a chosen method. The public readers all end in one private Read, which blanks
 * comments, gathers string constants, then cuts the receiver and first argument out of each
 * matched call. The argument is first resolved to literals; failing that it is traced to the
 * callers of a helper, and failing that it is recorded as computed if it looks like a string.
 * Blanking replaces characters one for one, so match offsets still give the right class and line
 * number.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Lumbo.Game.Tests.App.Scene;

/// <summary>How a lookup starts: at the caller's own object, at an object the caller found by a path, at the
/// whole scene, or at an object the source does not say (only its path can be checked then).</summary>
internal enum LookupStart
{
    /// <summary>
    /// Also covers a receiver that the same source set from a single literal Find; its path is then
    /// put in front, so the stored path still starts at the caller's own object.
    /// </summary>
    Own,
    /// <summary>
    /// Given to each FindInScene call, whatever object it is called on.
    /// </summary>
    Scene,

    /// <summary>At the play field's root ("GameCanvas"), however the caller reached it.</summary>
    Field,
    /// <summary>
    /// The receiver's own place is unknown, so the path is relative to an object that the reader
    /// cannot name.
    /// </summary>
    Elsewhere,
}

/// <summary>
/// One lookup by path in the sources. <see cref="Paths"/> holds every path it can look up, read from literals,
/// constants, tables of literals and literals handed to a helper that looks its argument up; empty when the path
/// is worked out at run time.
/// </summary>
internal sealed record SourceLookup(string File, int Line, string Class, LookupStart Start, IReadOnlyList<string> Paths, string Argument)
{
    public string Where => $"{Path.GetFileName(File)}:{Line}";

    public bool Computed => Paths.Count == 0;
}

/// <summary>
/// Reads every required lookup (<c>Find</c>, <c>FindInScene</c>) from the C# sources, without a compiler: comments
/// are blanked, then each call's receiver and first argument are read as text.
/// </summary>
internal static partial class SourceLookups
{
    /// <summary>
    /// Climbs from the directory the tests run in until a folder holds the solution file, so the
    /// result does not depend on the working directory. Throws when the root of the drive is
    /// reached without one.
    /// </summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lumbo.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Lumbo.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>Every C# source file under src/ (or under src/<paramref name="project"/>), build output left out.</summary>
    public static IEnumerable<string> SourceFiles(string project = "")
    {
        // The separators on both sides make the filter match whole directory names: "obj" as a
        // folder is dropped, while a folder such as "objects" stays.
        var sep = Path.DirectorySeparatorChar;
        // An empty project adds nothing to the combined path, which leaves src itself. The ordinal
        // sort gives the same order on each machine, whatever the file system returns.
        return Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src", project), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>The required lookups by path of <paramref name="projects"/>.</summary>
    public static List<SourceLookup> Read(params string[] projects) => Read(CallRx(), projects);

    /// <summary>Every call of <paramref name="method"/> by the name it is given first (a trigger's, a panel's).</summary>
    public static List<SourceLookup> ReadNames(string method, params string[] projects) =>
        Read(new Regex(@"(?<!\w)(?<name>" + Regex.Escape(method) + @")\s*\("), projects);

    private static List<SourceLookup> Read(Regex calls, string[] projects)
    {
        var root = RepoRoot();
        var all = SourceFiles().Select(f => (f, File.ReadAllText(f))).ToList();
        // The closing separator keeps a project from also taking in those whose names merely begin
        // with its own: "src/A/" does not match "src/A.B/x.cs".
        var read = projects.Select(p => Path.Combine(root, "src", p) + Path.DirectorySeparatorChar).ToList();
        // Constants come from every project (a bot's path may start with a panel's name), calls from the ones asked for.
        return Read(calls, all.Where(f => read.Exists(r => f.f.StartsWith(r, StringComparison.Ordinal))).ToList(), all);
    }

    /// <summary>The required lookups by path of sources given as (file name, text).</summary>
    public static List<SourceLookup> ReadSources(params (string File, string Code)[] sources) => Read(CallRx(), sources.ToList(), sources.ToList());

    private static List<SourceLookup> Read(Regex calls, List<(string File, string Code)> sources, List<(string File, string Code)> known)
    {
        var files = sources.Select(f => (f.File, Code: Blank(f.Code))).ToList();
        // Keyed by the bare constant name, with one entry for each declaration, because several
        // classes may declare the same name. The owner's class is kept to tell them apart.
        var constants = new Dictionary<string, List<(string Class, string Value)>>(StringComparer.Ordinal);
        foreach (var code in known.Select(k => Blank(k.Code)))
        {
            foreach (Match m in ConstantRx().Matches(code))
            {
                var name = m.Groups["name"].Value;
                if (!constants.TryGetValue(name, out var list))
                {
                    constants[name] = list = new();
                }

                // The value is stored as unevaluated source text, since it may refer to a constant
                // that has not been collected yet.
                list.Add((ClassAt(code, m.Index), m.Groups["value"].Value));
            }
        }

        var found = new List<SourceLookup>();
        foreach (var (file, code) in files)
        {
            foreach (Match m in calls.Matches(code))
            {
                // The call pattern ends in the opening bracket, so the last character of the match
                // is that bracket.
                var open = m.Index + m.Length - 1;
                var close = Closing(code, open);
                var args = TopLevel(code[(open + 1)..close]);
                // A call without arguments has no path to read.
                if (args.Count == 0)
                {
                    continue;
                }

                var arg = args[0].Trim();
                var cls = ClassAt(code, m.Index);
                var receiver = Receiver(code, m.Index);
                // Must run before the path is resolved: `SpriteRegistry.Current.Find("home_bg")`
                // has a readable literal and would otherwise be recorded as a scene path. A
                // parameter such as `string path` is two bare words, which is how a declaration is
                // told from a call.
                if (DeclarationRx().IsMatch(arg) || arg.Contains("=>", StringComparison.Ordinal) || receiver.EndsWith("SpriteRegistry.Current", StringComparison.Ordinal))
                {
                    continue; // a declaration, a list's search, a sprite's lookup
                }

                var start = m.Groups["name"].Value == "FindInScene" ? LookupStart.Scene : StartOf(receiver, code, out var prefix);
                var line = LineOf(code, m.Index);
                // The order of the three branches matters. A helper's parameter is declared as a
                // string, so the last branch would accept it too and record one computed lookup
                // instead of the literals its callers pass. An argument that fits no branch, such
                // as a number, is not recorded.
                if (Paths(arg, code, m.Index, constants) is { } paths)
                {
                    // With `top = Find("img_top")` in the source, `top?.Find("txt_name")` is
                    // stored as "img_top/txt_name".
                    var prefixFor = start == LookupStart.Own && m.Groups["name"].Value != "FindInScene" ? OwnPrefix(receiver, code) : "";
                    found.Add(new SourceLookup(file, line, cls, start, paths.Select(p => prefixFor + p).ToList(), arg));
                }
                else if (IsStringHelperParameter(arg, code, m.Index, out var helper, out var position))
                {
                    // A helper that looks up its argument: each literal it is called with is a lookup of its own.
                    foreach (Match call in new Regex(@"\b" + Regex.Escape(helper) + @"\s*(<[^>()]*>)?\s*\(").Matches(code))
                    {
                        // Starts just after the call's opening bracket. The pattern also matches
                        // the helper's own declaration, but its argument there, such as `string
                        // path`, resolves to no literal and so adds nothing.
                        var callArgs = TopLevel(code[(call.Index + call.Length)..Closing(code, call.Index + call.Length - 1)]);
                        if (position < callArgs.Count && Paths(callArgs[position].Trim(), code, call.Index, constants) is { } given)
                        {
                            // The line and argument are those of the outer call, where the literal
                            // stands, while the start is that of the Find inside the helper, which
                            // does the looking up.
                            found.Add(new SourceLookup(file, LineOf(code, call.Index), cls, start, given, callArgs[position].Trim()));
                        }
                    }
                }
                else if (IsPathExpression(arg, code))
                {
                    // The empty list marks the lookup as computed, so it stays visible in the
                    // result instead of being dropped.
                    found.Add(new SourceLookup(file, line, cls, start, [], arg));
                }
            }
        }

        return found;
    }

    private static LookupStart StartOf(string receiver, string code, out string prefix)
    {
        prefix = "";
        // Any receiver with a known prefix counts as the class's own, and this is tested before
        // the field's names. A variable called `field` that was set from one literal Find is
        // therefore Own, not Field.
        if (receiver is "" or "GameObject" or "this" or "base" || OwnPrefix(receiver, code) != "")
        {
            return LookupStart.Own;
        }

        if (FieldReceiverRx().IsMatch(receiver))
        {
            return LookupStart.Field;
        }

        return LookupStart.Elsewhere;
    }

    /// <summary>For a receiver that the class found by a literal path of its own ("mPreStateObj?", "Find(\"a\")?"), that path and a slash.</summary>
    private static string OwnPrefix(string receiver, string code)
    {
        // Null-conditional and null-forgiving marks are not part of the name: `top?` and `top!`
        // both become `top`.
        var bare = receiver.TrimEnd('?', '!');
        var chained = Regex.Match(bare, "^(GameObject\\.)?Find\\(\"(?<p>[^\"]+)\"\\)$");
        if (chained.Success)
        {
            return chained.Groups["p"].Value + "/";
        }

        if (!IdentifierRx().IsMatch(bare))
        {
            return "";
        }

        // Accepts both `=` and `??=`, with or without `GameObject.` before the Find.
        var assigned = new Regex(@"\b" + Regex.Escape(bare) + @"\s*(\?\?)?=\s*(GameObject\.)?Find\(""(?<p>[^""]+)""\)").Matches(code);
        var prefixes = assigned.Select(a => a.Groups["p"].Value).Distinct(StringComparer.Ordinal).ToList();
        // Assigning the same path twice is fine, but two different paths leave the receiver's
        // place undecided, so no prefix is given and the lookup counts as Elsewhere.
        return prefixes.Count == 1 ? prefixes[0] + "/" : "";
    }

    /// <summary>
    /// Tries a constant expression, then a choice between two literals, then an indexed table of
    /// literals. Null means that none fitted, which is different from an empty list; the caller
    /// then goes on to its other branches.
    /// </summary>
    private static List<string>? Paths(string arg, string code, int at, Dictionary<string, List<(string Class, string Value)>> constants)
    {
        if (Evaluate(arg, ClassAt(code, at), constants, 0) is { } value)
        {
            return [value];
        }

        // `kind == 1 ? "coin" : "token"` gives both "coin" and "token", since either may be looked
        // up at run time.
        if (ChoiceRx().Match(arg) is { Success: true } choice)
        {
            return [choice.Groups["a"].Value, choice.Groups["b"].Value];
        }

        // The index is ignored: `walls[i - 1]` gives each item of the `walls` initializer. It must
        // be written as `string[] name = [...]` in the same source.
        if (TableUseRx().Match(arg) is { Success: true } table
            && new Regex(@"string\[\]\s+" + Regex.Escape(table.Groups["name"].Value) + @"\s*=\s*\[(?<items>[^\]]*)\]").Match(code) is { Success: true } init)
        {
            var items = TopLevel(init.Groups["items"].Value).Select(i => LiteralRx().Match(i.Trim())).ToList();
            // One item that is not a plain literal rejects the whole table, so a partly read list
            // is not passed off as complete.
            if (items.All(i => i.Success))
            {
                return items.Select(i => i.Groups["v"].Value).ToList();
            }
        }

        return null;
    }

    /// <summary>A string constant expression: literals and constants joined by "+"; null when it holds anything else.</summary>
    private static string? Evaluate(string expr, string cls, Dictionary<string, List<(string Class, string Value)>> constants, int depth)
    {
        // Stops constants that refer to each other in a circle, which would otherwise recurse
        // without end.
        if (depth > 8)
        {
            return null;
        }

        var parts = new List<string>();
        var from = 0;
        for (var i = 0; i < expr.Length; i++)
        {
            // Jumps over each literal, so a plus sign inside quotes does not split the expression.
            if (expr[i] == '"')
            {
                i = StringEnd(expr, i);
            }
            else if (expr[i] == '+')
            {
                parts.Add(expr[from..i]);
                from = i + 1;
            }
        }

        parts.Add(expr[from..]);
        var text = new StringBuilder();
        foreach (var raw in parts)
        {
            var part = raw.Trim();
            if (LiteralRx().Match(part) is { Success: true } literal)
            {
                text.Append(literal.Groups["v"].Value);
                continue;
            }

            // A constant, as "Name", "Owner.Name" or fully qualified: the last two names tell it.
            var names = part.Split('.');
            // A part that is neither a literal nor a known constant makes the whole expression
            // unreadable, so no half-built path is returned.
            if (!names.All(n => IdentifierRx().IsMatch(n)) || !constants.TryGetValue(names[^1], out var candidates))
            {
                return null;
            }

            // `Owner.Name` is looked for in Owner, a bare `Name` in the class around the
            // expression.
            var owner = names.Length > 1 ? names[^2] : cls;
            var match = candidates.Where(c => c.Class == owner).ToList();
            // A bare name that the current class does not declare is still accepted when only one
            // constant of that name is known.
            if (match.Count == 0 && names.Length == 1 && candidates.Count == 1)
            {
                match = candidates;
            }

            // Exactly one declaration must remain. Its value is evaluated in the class that
            // declares it, because bare names inside it belong there: with `A = "x/"` and `B = A +
            // "y"`, B becomes "x/y".
            if (match.Count != 1 || Evaluate(match[0].Value, match[0].Class, constants, depth + 1) is not { } value)
            {
                return null;
            }

            text.Append(value);
        }

        return text.ToString();
    }

    /// <summary>
    /// Tells whether the argument is a string parameter of the method around the call, and gives
    /// that method's name and the parameter's position. For `Press(string path, Action action)
    /// =&gt; Find(path)` that is "Press" and 0.
    /// </summary>
    private static bool IsStringHelperParameter(string arg, string code, int at, out string helper, out int position)
    {
        helper = "";
        position = -1;
        if (!IdentifierRx().IsMatch(arg))
        {
            return false;
        }

        // The nearest method head before the call.
        var head = MethodHeadRx().Matches(code[..at]).LastOrDefault();
        if (head == null)
        {
            return false;
        }

        var parameters = TopLevel(head.Groups["params"].Value).Select(p => p.Trim()).ToList();
        // FindIndex gives -1 when no string parameter has this name, which makes the method answer
        // false.
        position = parameters.FindIndex(p => Regex.IsMatch(p, @"^string\??\s+" + Regex.Escape(arg) + "$"));
        helper = head.Groups["name"].Value;
        return position >= 0;
    }

    // Worked out at run time: a concatenation, an interpolation, a string-valued call or table we cannot read.
    private static bool IsPathExpression(string arg, string code)
    {
        // Reached only after literals could not be resolved, so a quote or a plus here means a
        // path that is put together while running.
        if (arg.Contains('"') || arg.Contains('+'))
        {
            return true;
        }

        var callee = Regex.Match(arg, @"^(?<name>\w+)(\s*\(|\[)");
        if (callee.Success)
        {
            var name = Regex.Escape(callee.Groups["name"].Value);
            // A call or an indexed name counts only if the same source declares it as returning a
            // string or as a string array. This keeps lookups by other keys out of the result.
            return Regex.IsMatch(code, @"\bstring\s+" + name + @"\s*\(") || Regex.IsMatch(code, @"\bstring\[\]\s+" + name + @"\b");
        }

        return IdentifierRx().IsMatch(arg) && Regex.IsMatch(code, @"\bstring\??\s+" + Regex.Escape(arg) + @"\b");
    }

    /// <summary>
    /// Walks backwards from the method name to collect the expression before the dot. `top?.Find(`
    /// gives "top?"; a call without a dot gives an empty string.
    /// </summary>
    private static string Receiver(string code, int at)
    {
        var i = at - 1;
        while (i >= 0 && char.IsWhiteSpace(code[i]))
        {
            i--;
        }

        if (i < 0 || code[i] != '.')
        {
            return "";
        }

        var end = i;
        i--;
        while (i >= 0)
        {
            var c = code[i];
            if (char.IsLetterOrDigit(c) || c is '_' or '.' or '?' or '!')
            {
                i--;
            }
            else if (c is ')' or ']')
            {
                // Steps over a whole bracketed group, so spaces and quotes between its brackets do
                // not end the walk.
                i = Opening(code, i) - 1;
            }
            else
            {
                break;
            }
        }

        return code[(i + 1)..end].Trim();
    }

    /// <summary>
    /// Expects `open` to be the index of a bracket. All bracket kinds share one depth count, and
    /// text in quotes is skipped. Without a matching end it returns the last index, so callers can
    /// still slice.
    /// </summary>
    private static int Closing(string code, int open)
    {
        var depth = 0;
        for (var i = open; i < code.Length; i++)
        {
            switch (code[i])
            {
                case '(' or '[' or '{':
                    depth++;
                    break;
                case ')' or ']' or '}':
                    if (--depth == 0)
                    {
                        return i;
                    }

                    break;
                case '"':
                    i = StringEnd(code, i);
                    break;
            }
        }

        return code.Length - 1;
    }

    /// <summary>
    /// The backward counterpart of Closing, for round and square brackets; 0 when nothing matches.
    /// </summary>
    private static int Opening(string code, int close)
    {
        var depth = 0;
        for (var i = close; i >= 0; i--)
        {
            if (code[i] is ')' or ']')
            {
                depth++;
            }
            else if (code[i] is '(' or '[' && --depth == 0)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>
    /// Returns the index of the closing quote. A backslash makes the loop skip the next character,
    /// so an escaped quote does not end the literal.
    /// </summary>
    private static int StringEnd(string code, int quote)
    {
        for (var i = quote + 1; i < code.Length; i++)
        {
            if (code[i] == '\\')
            {
                i++;
            }
            else if (code[i] == '"')
            {
                return i;
            }
        }

        return code.Length - 1;
    }

    /// <summary>
    /// Splits at commas outside brackets and quotes. Angle brackets count as well, which keeps
    /// `Map&lt;A, B&gt;` in one piece.
    /// </summary>
    private static List<string> TopLevel(string args)
    {
        var parts = new List<string>();
        var depth = 0;
        var from = 0;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case '(' or '[' or '{' or '<':
                    depth++;
                    break;
                case ')' or ']' or '}' or '>':
                    depth--;
                    break;
                case '"':
                    i = StringEnd(args, i);
                    break;
                case ',' when depth == 0:
                    parts.Add(args[from..i]);
                    from = i + 1;
                    break;
            }
        }

        // Blank text after the last comma is dropped: an empty argument list gives no parts, and a
        // trailing comma in a table adds no item.
        if (args[from..].Trim().Length > 0)
        {
            parts.Add(args[from..]);
        }

        return parts;
    }

    /// <summary>
    /// Takes the last type declaration that stands before the position in the text, or an empty
    /// string if there is none.
    /// </summary>
    private static string ClassAt(string code, int at) =>
        ClassRx().Matches(code[..at]).LastOrDefault()?.Groups["name"].Value ?? "";

    /// <summary>
    /// Counts from 1. It is given blanked code, which still has its line breaks.
    /// </summary>
    private static int LineOf(string code, int at)
    {
        var line = 1;
        for (var i = 0; i < at; i++)
        {
            if (code[i] == '\n')
            {
                line++;
            }
        }

        return line;
    }

    /// <summary>The code with its comments turned to spaces, lines and strings kept.</summary>
    internal static string Blank(string code)
    {
        var s = new StringBuilder(code);
        for (var i = 0; i < s.Length; i++)
        {
            // Strings are passed over untouched, so two slashes inside one do not start a comment.
            // In a verbatim string a backslash is an ordinary character and must not hide the
            // closing quote.
            if (s[i] == '"')
            {
                var verbatim = i > 0 && s[i - 1] == '@';
                for (i++; i < s.Length && s[i] != '"'; i++)
                {
                    if (s[i] == '\\' && !verbatim)
                    {
                        i++;
                    }
                }
            }
            else if (s[i] == '\'')
            {
                // Moves to the closing quote, two characters on for `'a'` and three for `'\n'`.
                // Otherwise the quote in `'"'` would be taken for the start of a string.
                i += s[i + 1] == '\\' ? 3 : 2;
            }
            else if (s[i] == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                for (; i < s.Length && s[i] != '\n'; i++)
                {
                    s[i] = ' ';
                }
            }
            else if (s[i] == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                for (; i + 1 < s.Length && !(s[i] == '*' && s[i + 1] == '/'); i++)
                {
                    // Line breaks inside a block comment stay, or the line numbers after it would
                    // be too low.
                    s[i] = s[i] == '\n' ? '\n' : ' ';
                }

                s[i] = ' ';
                s[i + 1] = ' ';
            }
        }

        return s.ToString();
    }

    /// <summary>
    /// The lookbehind keeps out longer names that end in Find, such as TryFind.
    /// </summary>
    [GeneratedRegex(@"(?<!\w)(?<name>Find|FindInScene)\s*\(")]
    private static partial Regex CallRx();

    [GeneratedRegex(@"const\s+string\s+(?<name>\w+)\s*=\s*(?<value>[^;]+);")]
    private static partial Regex ConstantRx();

    [GeneratedRegex(@"^(?<name>\w+)\s*\[[^\]]*\]$")]
    private static partial Regex TableUseRx();

    /// <summary>
    /// Literals with a backslash are refused, because the captured text is used as it stands,
    /// without unescaping.
    /// </summary>
    [GeneratedRegex(@"^""(?<v>[^""\\]*)""$")]
    private static partial Regex LiteralRx();

    [GeneratedRegex(@"\?\s*""(?<a>[^""\\]*)""\s*:\s*""(?<b>[^""\\]*)""$")]
    private static partial Regex ChoiceRx();

    [GeneratedRegex(@"^[\w<>\[\]?.]+\s+\w+$")]
    private static partial Regex DeclarationRx();

    // The ways the code names the play field's root: the field's controller, or the canvas handed to a builder.
    [GeneratedRegex(@"(GetGameCanvasController\(\)|^(field|fieldRoot|gameCanvas))[?!]?$")]
    private static partial Regex FieldReceiverRx();

    [GeneratedRegex(@"^[A-Za-z_]\w*$")]
    private static partial Regex IdentifierRx();

    [GeneratedRegex(@"\b(class|struct|record)\s+(?<name>\w+)")]
    private static partial Regex ClassRx();

    /// <summary>
    /// Requires `=&gt;` or an opening brace after the parameters, which tells a method head from an
    /// ordinary call ending in a semicolon.
    /// </summary>
    [GeneratedRegex(@"\b(?<name>\w+)\s*(<[^>()]*>)?\s*\((?<params>[^()]*)\)\s*(where\s+[^{=]*)?(=>|\{)")]
    private static partial Regex MethodHeadRx();
}
