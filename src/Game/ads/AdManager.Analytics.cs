/*
 * Gives the ad manager a family of helpers that send a named analytics event with a fixed number
 * of text parameters. Each one pairs its arguments as name then value, wraps every pair in an
 * AnalyticsParameter and passes them all to Analytics.LogEvent in a single call. The helpers do
 * not call one another, read no fields of the manager and return nothing, so they need no order of
 * calls among themselves.
 */
using SirenCity.Platform;

namespace SirenCity.Game.Ads;

// Analytics events of one to eight named text parameters, in the order given.
public sealed partial class AdManager
{
    /// <summary>
    /// Nothing is checked or reshaped at this point: the event name, parameter name and value go on
    /// exactly as the caller gave them, empty strings included. Numbers have to be turned into text
    /// by the caller first.
    /// </summary>
    public void OneParamAnalyticsFunc(string EventName, string param1, string param1Value) =>
        Analytics.LogEvent(EventName, new AnalyticsParameter(param1, param1Value));

    /// <summary>
    /// For example, ("level_end", "level", "3", "result", "win") logs one event, level_end,
    /// carrying level = 3 and result = win, not two events.
    /// </summary>
    public void TwoParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value) =>
        Analytics.LogEvent(EventName, new AnalyticsParameter(param1, param1Value), new AnalyticsParameter(param2, param2Value));

    /// <summary>
    /// All arguments are strings, so the compiler cannot notice a swapped name and value; callers
    /// must keep strictly to name, value, name, value.
    /// </summary>
    public void ThreeParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value) =>
        Analytics.LogEvent(EventName, new AnalyticsParameter(param1, param1Value), new AnalyticsParameter(param2, param2Value),
            new AnalyticsParameter(param3, param3Value));

    public void FourParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value, string param4, string param4Value) =>
        Analytics.LogEvent(EventName, new AnalyticsParameter(param1, param1Value), new AnalyticsParameter(param2, param2Value),
            new AnalyticsParameter(param3, param3Value), new AnalyticsParameter(param4, param4Value));

    /// <summary>
    /// Two pairs with the same name are both passed on, as no merging happens here.
    /// </summary>
    public void FiveParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value, string param4, string param4Value, string param5, string param5Value) =>
        Analytics.LogEvent(EventName, new AnalyticsParameter(param1, param1Value), new AnalyticsParameter(param2, param2Value),
            new AnalyticsParameter(param3, param3Value), new AnalyticsParameter(param4, param4Value), new AnalyticsParameter(param5, param5Value));

    public void SixParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value, string param4, string param4Value, string param5, string param5Value,
        string param6, string param6Value) =>
        Analytics.LogEvent(EventName, new AnalyticsParameter(param1, param1Value), new AnalyticsParameter(param2, param2Value),
            new AnalyticsParameter(param3, param3Value), new AnalyticsParameter(param4, param4Value), new AnalyticsParameter(param5, param5Value),
            new AnalyticsParameter(param6, param6Value));

    /// <summary>
    /// Every pair is required and none is dropped when blank, so a caller with fewer values should
    /// pick the helper of matching size.
    /// </summary>
    public void SevenParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value, string param4, string param4Value, string param5, string param5Value,
        string param6, string param6Value, string param7, string param7Value) =>
        Analytics.LogEvent(EventName, new AnalyticsParameter(param1, param1Value), new AnalyticsParameter(param2, param2Value),
            new AnalyticsParameter(param3, param3Value), new AnalyticsParameter(param4, param4Value), new AnalyticsParameter(param5, param5Value),
            new AnalyticsParameter(param6, param6Value), new AnalyticsParameter(param7, param7Value));

    /// <summary>
    /// The largest of the family. When adding a pair, extend both the signature and the argument
    /// list in the same position, or a value would be logged under another name.
    /// </summary>
    public void EightParamAnalyticsFunc(string EventName, string param1, string param1Value, string param2, string param2Value,
        string param3, string param3Value, string param4, string param4Value, string param5, string param5Value,
        string param6, string param6Value, string param7, string param7Value, string param8, string param8Value) =>
        Analytics.LogEvent(EventName, new AnalyticsParameter(param1, param1Value), new AnalyticsParameter(param2, param2Value),
            new AnalyticsParameter(param3, param3Value), new AnalyticsParameter(param4, param4Value), new AnalyticsParameter(param5, param5Value),
            new AnalyticsParameter(param6, param6Value), new AnalyticsParameter(param7, param7Value), new AnalyticsParameter(param8, param8Value));
}
