namespace Skidspot.Tools.LevelCheck;

/// <summary>
/// A 5 × 7 pixel font for the atlas's labels: printable ASCII, each glyph seven rows of five bits (the
/// highest bit the leftmost pixel), drawn on a 6 × 10 cell at any whole scale so it stays crisp.
/// Characters it lacks draw as a hollow box.
/// </summary>
public static class PixelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;
    public const int Advance = 6;
    public const int LineHeight = 10;

    private const char First = ' ';

    // One string per glyph from ' ' (32) to '~' (126): seven hex digit pairs, top row first.
    private static readonly string[] s_Glyphs =
    [
        "00000000000000", "04040404000400", "0A0A0000000000", "0A0A1F0A1F0A0A", // space ! " #
        "040F140E051E04", "18190204081303", "0C12140815120D", "04040800000000", // $ % & '
        "02040808080402", "08040202020408", "00040A1F0A0400", "0004041F040400", // ( ) * +
        "00000000040408", "0000001F000000", "00000000000C0C", "00010204081000", // , - . /
        "0E11131519110E", "040C040404040E", "0E11010204081F", "1F02040201110E", // 0 1 2 3
        "02060A121F0202", "1F101E0101110E", "0608101E11110E", "1F010204080808", // 4 5 6 7
        "0E11110E11110E", "0E11110F01020C", "000C0C000C0C00", "000C0C000C0408", // 8 9 : ;
        "02040810080402", "00001F001F0000", "08040201020408", "0E110102040004", // < = > ?
        "0E11010D15150E", "0E11111F111111", "1E11111E11111E", "0E11101010110E", // @ A B C
        "1C12111111121C", "1F10101E10101F", "1F10101E101010", "0E11101713110F", // D E F G
        "1111111F111111", "0E04040404040E", "0702020202120C", "11121418141211", // H I J K
        "1010101010101F", "111B1515111111", "11111915131111", "0E11111111110E", // L M N O
        "1E11111E101010", "0E11111115120D", "1E11111E141211", "0F10100E01011E", // P Q R S
        "1F040404040404", "1111111111110E", "11111111110A04", "11111115151B11", // T U V W
        "11110A040A1111", "11110A04040404", "1F01020408101F", "0E08080808080E", // X Y Z [
        "00100804020100", "0E02020202020E", "040A1100000000", "0000000000001F", // \ ] ^ _
        "08040200000000", "00000E010F110F", "1010161911111E", "00000E1010110E", // ` a b c
        "01010D1311110F", "00000E111F100E", "0609081C080808", "00000F110F010E", // d e f g
        "10101619111111", "04000C0404040E", "0200060202120C", "10101214181412", // h i j k
        "0C04040404040E", "00001A15151111", "00001619111111", "00000E1111110E", // l m n o
        "00001E111E1010", "00000F110F0101", "00001619101010", "00000E100E011E", // p q r s
        "08081C08080906", "0000111111130D", "00001111110A04", "0000111115150A", // t u v w
        "0000110A040A11", "000011110F010E", "00001F0204081F", "02040408040402", // x y z {
        "04040404040404", "08040402040408", "00000815020000", // | } ~
    ];

    /// <summary>
    /// Rows a glyph is drawn lower than its cell's top: the letters with a tail hang it below the line, so a
    /// "p" does not read as a small "P".
    /// </summary>
    public static int Drop(char _c) => _c is 'g' or 'j' or 'p' or 'q' or 'y' ? 2 : 0;

    /// <summary>The seven rows of <paramref name="_c"/>, or null when the font lacks it.</summary>
    public static byte[]? Rows(char _c)
    {
        // The en dash and the minus sign read as a hyphen; the multiplication sign as an x.
        _c = _c switch { '–' or '−' => '-', '×' => 'x', '…' => '~', _ => _c };
        int index = _c - First;
        if (index < 0 || index >= s_Glyphs.Length) return null;
        var hex = s_Glyphs[index];
        var rows = new byte[GlyphHeight];
        for (int i = 0; i < GlyphHeight; i++) rows[i] = Convert.ToByte(hex.Substring(2 * i, 2), 16);
        return rows;
    }

    /// <summary>Width in pixels of <paramref name="_text"/> at <paramref name="_scale"/> (no trailing space).</summary>
    public static int Measure(string _text, int _scale) => _text.Length == 0 ? 0 : (_text.Length * Advance - 1) * _scale;
}
