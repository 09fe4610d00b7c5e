/*
 * Pins the JSON form of the message records and the numbers of the message types. Fresh records
 * are serialized and compared with literal text, so renaming, reordering or adding a field, or
 * changing a default, fails a row. A further test reads a full version answer back, and the last
 * one checks the enum's integer values.
 */
using Engine.Services;
using MyGame.Http;

namespace Shell.Tests.Messaging;

/// <summary>The records are the wire contract with the server and the hot-update code: keys, order and defaults.</summary>
public class MessageRecordTests
{
    /// <summary>
    /// Each row holds a description, an untouched record and its exact JSON. Unset strings are
    /// written as null rather than left out, so a null and an empty string are different defaults:
    /// in the login request firstName is null while its neighbours are "".
    /// </summary>
    public static TheoryData<string, object, string> FreshRecords() => new()
    {
        {
            "login request: every string empty except firstName",
            new AuthProto.Request(),
            """{"mac":"","oaid":"","version":"","osVersion":"","device":"","agentId":0,"platform":0,"firstName":null,"agentName":"","agentToken":"","phoneName":"","system":""}"""
        },
        { "login answer: token empty", new AuthProto.Response(), """{"userId":0,"token":"","pwd":null,"newplayer":false}""" },
        { "common error answer", new CommonProto.Response(), """{"msgType":0,"resultType":0,"errorMsg":null}""" },
        {
            "app-open report: no defaults",
            new AppOpenProto.Request(),
            """{"mac":null,"oaid":null,"version":null,"osVersion":null,"agentId":0,"platform":0,"androidId":null,"idfv":null,"idfa":null,"bokeId":null}"""
        },
        { "app-open answer", new AppOpenProto.Response(), """{"rt":0}""" },
        {
            "version request",
            new CheckVersionProto.Request(),
            """{"szOsName":null,"iAgentID":0,"iVersionNum":0,"iIfWifi":0,"szPkgName":null,"szApkSignMd5":null}"""
        },
        {
            "version answer",
            new CheckVersionProto.Response(),
            """{"iResult":0,"iServerVersionNum":0,"szMsgText":null,"cdnUrl":null,"downloadUrl":null,"gameUrl":null,"ts":0,"zone":0}"""
        },
        { "envelope", new HttpMessage(), """{"msgType":0,"data":null,"sign":null,"ts":0}""" },
        { "error record", new HttpResponseError(4, 3, "500"), """{"msgType":4,"errorType":3,"errorMsg":"500"}""" },
    };

    [Theory]
    [MemberData(nameof(FreshRecords))]
    public void FreshRecordIsWrittenWithItsKeysInOrderAndItsDefaults(string what, object record, string json)
    {
        // Compares the raw text instead of parsed JSON, because key order would be lost in
        // parsing. The description serves as the failure message and names the row.
        Assert.True(json == Json.ToJson(record), what);
    }

    /// <summary>
    /// Each field gets a value other than its default, so a key that is not matched shows up as
    /// null or 0. The ts value 1735689600123 is beyond the int range, whose top is 2147483647, so
    /// that field has to be a long.
    /// </summary>
    [Fact]
    public void VersionAnswerReadsEveryKeyIncludingALongServerTime()
    {
        var answer = Json.FromJson<CheckVersionProto.Response>(
            """{"iResult":2,"iServerVersionNum":17,"szMsgText":"更新","cdnUrl":"http://c","downloadUrl":"http://d","gameUrl":"http://g","ts":1735689600123,"zone":8}""")!;

        Assert.Equal(
            (2, 17, "更新", "http://c", "http://d", "http://g", 1735689600123L, 8),
            (answer.iResult, answer.iServerVersionNum, answer.szMsgText, answer.cdnUrl, answer.downloadUrl,
                answer.gameUrl, answer.ts, answer.zone));
    }

    /// <summary>
    /// Envelopes carry the type as a bare integer, so moving or inserting an enum member without
    /// fixed numbers would silently change what is sent.
    /// </summary>
    [Theory]
    [InlineData(MsgType.auth, 1)]
    [InlineData(MsgType.commonError, 2)]
    [InlineData(MsgType.appOpenLog, 3)]
    [InlineData(MsgType.checkVersion, 4)]
    public void MessageTypesHaveTheirWireNumbers(MsgType type, int number)
    {
        Assert.Equal(number, (int)type);
    }
}
