using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// What the route finder says to the visitor (its message line, or a toast), in the sample guide's
/// languages; the content's data/words overrides them and adds languages (<see cref="ContentWords"/>).
/// The English texts are the route finder's own constants, so a line is known by its English.
/// </summary>
public static class RouteFinderWords
{
    static readonly PhraseTable table = new("route", "The route finder on the map page says: \"{0}\"",
        ("looking", new[] { FindDirectionOnGoogleMapa.LookingMessage, "Route wird gesucht …", "Traži se ruta…", "جارٍ البحث عن المسار…", "正在查找路线…" }),
        ("noPosition", new[] { FindDirectionOnGoogleMapa.NoPositionMessage, "Ihr Standort ist noch nicht bekannt.", "Vaša lokacija još nije poznata.", "موقعك غير معروف بعد.", "尚不知道您的位置。" }),
        ("noDestination", new[] { FindDirectionOnGoogleMapa.NoDestinationMessage, "Es gibt kein Ziel für eine Route.", "Nema odredišta za rutu.", "لا توجد وجهة لحساب المسار إليها.", "没有可前往的目的地。" }),
        ("noRoute", new[] { FindDirectionOnGoogleMapa.MessageFor(DirectionsFailure.NoRoute), "Zwischen diesen Orten wurde keine Route gefunden.", "Između ovih mesta nije pronađena ruta.", "لم يُعثر على مسار بين هذين المكانين.", "未找到这两个地点之间的路线。" }),
        ("noAnswer", new[] { FindDirectionOnGoogleMapa.MessageFor(DirectionsFailure.NoAnswer), "Der Routendienst hat nicht rechtzeitig geantwortet.", "Servis za rute nije odgovorio na vreme.", "لم تستجب خدمة المسارات في الوقت المحدد.", "路线服务未及时响应。" }),
        ("busy", new[] { FindDirectionOnGoogleMapa.MessageFor(DirectionsFailure.Busy), "Der Routendienst ist ausgelastet. Versuchen Sie es gleich noch einmal.", "Servis za rute je zauzet. Pokušajte ponovo uskoro.", "خدمة المسارات مشغولة. حاول مرة أخرى بعد قليل.", "路线服务繁忙，请稍后再试。" }),
        ("refused", new[] { FindDirectionOnGoogleMapa.MessageFor(DirectionsFailure.Refused), "Der Routendienst hat die Anfrage abgelehnt.", "Servis za rute je odbio zahtev.", "رفضت خدمة المسارات الطلب.", "路线服务拒绝了该请求。" }),
        ("unreachable", new[] { FindDirectionOnGoogleMapa.MessageFor(DirectionsFailure.Unreachable), "Der Routendienst ist nicht erreichbar.", "Servis za rute nije dostupan.", "تعذّر الوصول إلى خدمة المسارات.", "无法连接路线服务。" }),
        ("unreadable", new[] { FindDirectionOnGoogleMapa.MessageFor(DirectionsFailure.Unreadable), "Die Antwort des Routendienstes kann nicht gelesen werden.", "Odgovor servisa za rute ne može da se pročita.", "تعذّرت قراءة رد خدمة المسارات.", "无法读取路线服务的回复。" })
    );

    /// <summary>A route finder line in a language; a text the table does not know is shown as it is.</summary>
    public static string Say(string english, string language) => table.Say(english, language);

    internal static IEnumerable<BuiltInWords.Entry> Entries() => table.Entries();
}
