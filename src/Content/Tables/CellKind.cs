namespace Dustwell.Content.Tables;

/// <summary>The kinds a table column can hold; each converts a cell's text into one typed value.</summary>
public enum CellKind
{
    Int,
    Str,
    Text,
    IntList,
    StrList,
    Dict,
}

/// <summary>The written names of the cell kinds as they stand in a table's kind row.</summary>
public static class CellKinds
{
    public const string kInt = "int";
    public const string kStr = "str";
    public const string kText = "text";
    public const string kIntList = "int_list";
    public const string kStrList = "str_list";
    public const string kDict = "dict";

    public static bool TryParse(string text, out CellKind kind)
    {
        switch (text)
        {
            case kInt:
                kind = CellKind.Int;
                return true;
            case kStr:
                kind = CellKind.Str;
                return true;
            case kText:
                kind = CellKind.Text;
                return true;
            case kIntList:
                kind = CellKind.IntList;
                return true;
            case kStrList:
                kind = CellKind.StrList;
                return true;
            case kDict:
                kind = CellKind.Dict;
                return true;
            default:
                kind = default;
                return false;
        }
    }

    public static string Name(CellKind kind) =>
        kind switch
        {
            CellKind.Int => kInt,
            CellKind.Str => kStr,
            CellKind.Text => kText,
            CellKind.IntList => kIntList,
            CellKind.StrList => kStrList,
            CellKind.Dict => kDict,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

    /// <summary>Kinds that can key a row.</summary>
    public static bool CanKey(CellKind kind) => kind is CellKind.Int or CellKind.Str or CellKind.Text;
}
