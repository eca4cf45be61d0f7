using System.Text.RegularExpressions;

namespace Cicerone.Platform;

/// <summary>Why a route request brought no route, as far as the visitor needs to know.</summary>
public enum DirectionsFailure
{
    /// <summary>The answer holds a route.</summary>
    None,
    /// <summary>The service answered: there is no route between the two places.</summary>
    NoRoute,
    /// <summary>No answer came in time.</summary>
    NoAnswer,
    /// <summary>The service is over its limits (HTTP 429, OVER_QUERY_LIMIT).</summary>
    Busy,
    /// <summary>The service refused the request (another HTTP error, a refused key).</summary>
    Refused,
    /// <summary>The service could not be reached at all.</summary>
    Unreachable,
    /// <summary>The answer is not a directions answer (broken, hostile or too large).</summary>
    Unreadable,
}

public static class DirectionsFailures
{
    static readonly Regex Status = new(@"the service answered (\d{3})", RegexOptions.CultureInvariant);

    /// <summary>
    /// What an answer text (or the client's "error: ..." text) means for the visitor;
    /// <paramref name="answer"/> is its parsed form, null when it did not parse.
    /// </summary>
    public static DirectionsFailure Of(string response, DirectionsAnswer answer)
    {
        if (answer != null)
        {
            if (answer.Routes.Count > 0) return DirectionsFailure.None;
            return answer.Status switch
            {
                "OVER_QUERY_LIMIT" or "OVER_DAILY_LIMIT" => DirectionsFailure.Busy,
                "REQUEST_DENIED" or "INVALID_REQUEST" => DirectionsFailure.Refused,
                "UNKNOWN_ERROR" => DirectionsFailure.Unreachable,
                _ => DirectionsFailure.NoRoute,
            };
        }
        response ??= "";
        if (!response.StartsWith("error: ", StringComparison.Ordinal)) return DirectionsFailure.Unreadable;
        if (response.Contains(DirectionsClient.NoAnswerStart, StringComparison.Ordinal)) return DirectionsFailure.NoAnswer;
        var status = Status.Match(response);
        if (status.Success) return status.Groups[1].Value == "429" ? DirectionsFailure.Busy : DirectionsFailure.Refused;
        if (response.Contains(WebDirectionsSource.TooLargeText, StringComparison.Ordinal)) return DirectionsFailure.Unreadable;
        return DirectionsFailure.Unreachable;
    }
}
