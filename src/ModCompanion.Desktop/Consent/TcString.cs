using System.Text;

namespace ModCompanion.Desktop.Consent;

/// <summary>
/// The core segment of an IAB TCF v2 TC string (policy version 4, TCF 2.2): the fields in their bit widths,
/// written as base64url without padding, and read back.
/// </summary>
public sealed record TcString
{
    public int Version { get; init; } = 2;
    public DateTimeOffset Created { get; init; }
    public DateTimeOffset LastUpdated { get; init; }
    public int CmpId { get; init; }
    public int CmpVersion { get; init; }
    public int ConsentScreen { get; init; }
    public string ConsentLanguage { get; init; } = "EN";
    public int VendorListVersion { get; init; }
    public int PolicyVersion { get; init; } = 4;
    public bool IsServiceSpecific { get; init; } = true;
    public bool UseNonStandardTexts { get; init; }
    public IReadOnlySet<int> SpecialFeatureOptIns { get; init; } = new HashSet<int>();
    public IReadOnlySet<int> PurposesConsent { get; init; } = new HashSet<int>();
    public IReadOnlySet<int> PurposesLegitimateInterest { get; init; } = new HashSet<int>();
    public bool PurposeOneTreatment { get; init; }
    public string PublisherCountryCode { get; init; } = "AA";
    public IReadOnlySet<int> VendorConsents { get; init; } = new HashSet<int>();
    public IReadOnlySet<int> VendorLegitimateInterests { get; init; } = new HashSet<int>();

    public string Encode()
    {
        var w = new BitWriter();
        w.Int(Version, 6);
        w.Long(Deciseconds(Created), 36);
        w.Long(Deciseconds(LastUpdated), 36);
        w.Int(CmpId, 12);
        w.Int(CmpVersion, 12);
        w.Int(ConsentScreen, 6);
        w.Letters(ConsentLanguage);
        w.Int(VendorListVersion, 12);
        w.Int(PolicyVersion, 6);
        w.Bool(IsServiceSpecific);
        w.Bool(UseNonStandardTexts);
        w.Set(SpecialFeatureOptIns, 12);
        w.Set(PurposesConsent, 24);
        w.Set(PurposesLegitimateInterest, 24);
        w.Bool(PurposeOneTreatment);
        w.Letters(PublisherCountryCode);
        Vendors(w, VendorConsents);
        Vendors(w, VendorLegitimateInterests);
        w.Int(0, 12); // no publisher restrictions
        return w.ToBase64Url();
    }

    public static TcString Decode(string text)
    {
        var r = new BitReader(text);
        return new TcString
        {
            Version = r.Int(6),
            Created = FromDeciseconds(r.Long(36)),
            LastUpdated = FromDeciseconds(r.Long(36)),
            CmpId = r.Int(12),
            CmpVersion = r.Int(12),
            ConsentScreen = r.Int(6),
            ConsentLanguage = r.Letters(),
            VendorListVersion = r.Int(12),
            PolicyVersion = r.Int(6),
            IsServiceSpecific = r.Bool(),
            UseNonStandardTexts = r.Bool(),
            SpecialFeatureOptIns = r.Set(12),
            PurposesConsent = r.Set(24),
            PurposesLegitimateInterest = r.Set(24),
            PurposeOneTreatment = r.Bool(),
            PublisherCountryCode = r.Letters(),
            VendorConsents = ReadVendors(r),
            VendorLegitimateInterests = ReadVendors(r),
        };
    }

    private static void Vendors(BitWriter w, IReadOnlySet<int> ids)
    {
        var max = ids.Count == 0 ? 0 : ids.Max();
        w.Int(max, 16);
        w.Bool(false); // a bit field, not ranges
        w.Set(ids, max);
    }

    private static HashSet<int> ReadVendors(BitReader r)
    {
        var max = r.Int(16);
        if (r.Bool())
        {
            var set = new HashSet<int>();
            var entries = r.Int(12);
            for (var i = 0; i < entries; i++)
            {
                var isRange = r.Bool();
                var start = r.Int(16);
                var end = isRange ? r.Int(16) : start;
                for (var v = start; v <= end; v++) set.Add(v);
            }
            return set;
        }
        return r.Set(max);
    }

    private static long Deciseconds(DateTimeOffset t) => t.ToUnixTimeMilliseconds() / 100;

    private static DateTimeOffset FromDeciseconds(long ds) => DateTimeOffset.FromUnixTimeMilliseconds(ds * 100);

    private sealed class BitWriter
    {
        private readonly List<bool> bits = new();

        public void Bool(bool b) => bits.Add(b);

        public void Int(int value, int width) => Long(value, width);

        public void Long(long value, int width)
        {
            if (value < 0 || width < 64 && value >= 1L << width) throw new ArgumentOutOfRangeException(nameof(value), $"{value} does not fit in {width} bits");
            for (var i = width - 1; i >= 0; i--) bits.Add((value >> i & 1) == 1);
        }

        public void Letters(string two)
        {
            if (two.Length != 2 || !char.IsAsciiLetter(two[0]) || !char.IsAsciiLetter(two[1])) throw new ArgumentException($"'{two}' is not two letters");
            Int(char.ToUpperInvariant(two[0]) - 'A', 6);
            Int(char.ToUpperInvariant(two[1]) - 'A', 6);
        }

        /// <summary>Bit n-1 of the field is set when n is in the set (ids start at 1).</summary>
        public void Set(IReadOnlySet<int> ids, int width)
        {
            for (var i = 1; i <= width; i++) bits.Add(ids.Contains(i));
        }

        public string ToBase64Url()
        {
            var bytes = new byte[(bits.Count + 7) / 8];
            for (var i = 0; i < bits.Count; i++)
                if (bits[i]) bytes[i / 8] |= (byte)(0x80 >> (i % 8));
            return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        }
    }

    private sealed class BitReader
    {
        private readonly byte[] bytes;
        private int at;

        public BitReader(string text)
        {
            var b64 = text.Replace('-', '+').Replace('_', '/');
            b64 += new string('=', (4 - b64.Length % 4) % 4);
            bytes = Convert.FromBase64String(b64);
        }

        public bool Bool()
        {
            if (at >= bytes.Length * 8) throw new FormatException("the TC string ends early");
            var bit = (bytes[at / 8] & (0x80 >> (at % 8))) != 0;
            at++;
            return bit;
        }

        public int Int(int width) => (int)Long(width);

        public long Long(int width)
        {
            long v = 0;
            for (var i = 0; i < width; i++) v = v << 1 | (Bool() ? 1L : 0L);
            return v;
        }

        public string Letters() => new StringBuilder().Append((char)('A' + Int(6))).Append((char)('A' + Int(6))).ToString();

        public HashSet<int> Set(int width)
        {
            var set = new HashSet<int>();
            for (var i = 1; i <= width; i++)
                if (Bool()) set.Add(i);
            return set;
        }
    }
}
