namespace Cicerone;

/// <summary>
/// What the film page tells the visitor when a film cannot play, in the sample guide's languages;
/// the content's data/words overrides them and adds languages (<see cref="ContentWords"/>). The
/// English texts are the film page's own constants.
/// </summary>
public static class VideoWords
{
    static readonly PhraseTable table = new("video", "The film page says, when a film cannot play: \"{0}\"",
        ("stopped", new[] { VideoController.StoppedMessage,
            "Dieser Film wurde angehalten: Er kann auf diesem Gerät gerade nicht abgespielt werden.",
            "Ovaj film je zaustavljen: trenutno ne može da se pusti na ovom uređaju.",
            "توقّف هذا الفيلم: لا يمكن تشغيله على هذا الجهاز الآن.",
            "此影片已停止：目前无法在本设备上播放。" }),
        ("noDecoder", new[] { VideoController.MissingDecoderMessage,
            "Filme können auf diesem Gerät nicht abgespielt werden: Das Paket \"ffmpeg\" ist nicht installiert.",
            "Filmovi ne mogu da se puštaju na ovom uređaju: paket \"ffmpeg\" nije instaliran.",
            "لا يمكن تشغيل الأفلام على هذا الجهاز: الحزمة \"ffmpeg\" غير مثبّتة.",
            "本设备无法播放影片：未安装软件包 \"ffmpeg\"。" })
    );

    /// <summary>The film page's message in a language; a text the table does not know is shown as it is.</summary>
    public static string Say(string english, string language) => table.Say(english, language);

    internal static IEnumerable<BuiltInWords.Entry> Entries() => table.Entries();
}
