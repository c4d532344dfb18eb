using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ZembaHybrid;

public sealed partial class HybridStart
{
    /// <summary>The server list's answer: one flat JSON object whose keys are these field names.</summary>
    [Serializable]
    public sealed class RespondObject
    {
        public bool succ;
        public int err;
        public int err_t;
        public string? err_text;
        public int ai;
        public int action;
        public string? au_k;
        public long uid;
        public string? s_url;
        public string? s_url_6;
        public List<string>? s_url_list;
        public string? bd_url;
        public List<string>? bd_url_list;
        public string? s_h_url;
        public string? c_d_url;
        public string? mf_d;
        public string? mf_d_md5;
        public string? mf_d_m;
        public string? ext0;
        public string? up_icon;
        public string? down_icon;
        public string? down_sound;
        public string? vt_uid;
        public string? pay_url;
        public bool dma;
        public bool crn;
        public bool ck_bd;
        public bool autoGC;
        public int bundle_size;
        public bool n_v_res;
        public bool open_log;
        public bool skad;
        public bool att;

        /// <summary>The answer carried "dma"; a failed answer without it leaves the consent flag alone.</summary>
        [JsonIgnore]
        internal bool HasDma { get; private set; }

        // The fields the launcher acts on; the others are printed only and may hold any value.
        private static readonly HashSet<string> _readFields =
        [
            "succ", "err", "err_t", "au_k", "uid", "s_url", "bd_url_list", "s_h_url", "c_d_url", "mf_d", "ext0",
            "up_icon", "down_icon", "dma", "crn", "open_log",
        ];

        /// <summary>Reads an answer; null for text that is not one JSON object, or whose fields read do not fit.</summary>
        internal static RespondObject? Parse(string text)
        {
            var answer = ZembaHot.LenientJson.Read(text, RespondObjectJson.Default.RespondObject, _readFields, out var present);
            if (answer is not null)
                answer.HasDma = present.Contains("dma");
            return answer;
        }

        /// <summary>One debug line of every field; the auth key is masked.</summary>
        public string Print()
        {
            var text = new StringBuilder();
            void Item(string label, object? value)
            {
                if (text.Length > 0)
                    text.Append(", ");
                text.Append(label).Append(" = ").Append(value switch
                {
                    null => "",
                    bool b => b ? "True" : "False",
                    IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                    _ => value.ToString(),
                });
            }
            static string List(List<string>? items) => items is { Count: > 0 } ? string.Join(",", items) : "[Empty]";

            Item("success", succ);
            Item("error", err);
            Item("errorTime", err_t);
            Item("errorText", err_text);
            Item("antiIndulged", ai);
            Item("action", action);
            Item("authKey", SecretMask.Mask);
            Item("id", uid);
            Item("serverUrl", s_url);
            Item("serverUrlIPV6", s_url_6);
            Item("serverUrlList", List(s_url_list));
            Item("bundleUrl", bd_url);
            Item("bundleUrlList", List(bd_url_list));
            Item("serverHttpUrl", s_h_url);
            Item("clientDownloadUrl", c_d_url);
            Item("bundleManifestData", mf_d);
            Item("bundleManifestDataMd5", mf_d_md5);
            Item("bundleManifestData_m", mf_d_m);
            Item("extra0", ext0);
            Item("uploadIconHttpUrl", up_icon);
            Item("downloadIconHttpUrl", down_icon);
            Item("downloadSoundHttpUrl", down_sound);
            Item("vantuUserId", vt_uid);
            Item("paymentUrl", pay_url);
            Item("createNew", crn);
            Item("dma", dma);
            Item("checkBundleDownload", ck_bd);
            Item("gc", autoGC);
            Item("bundleSize", bundle_size);
            Item("userNewVerRes", n_v_res);
            Item("openLog", open_log);
            Item("skad", skad);
            Item("att", att);
            return text.ToString();
        }
    }
}

// Generated at build, so the first answer of a cold start is read without reflection on the main thread.
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(HybridStart.RespondObject))]
internal sealed partial class RespondObjectJson : JsonSerializerContext;
