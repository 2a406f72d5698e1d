#!/usr/bin/env bash
# Regenerates the built-in songs: audio (OGG), beat files, catalogue entries, icons and the song list.
#   tools/make-songs.sh            render everything into assets/songs and assets/songs.json
#   tools/make-songs.sh --check    also measure onsets (aubio-tools) and levels (sox) of the result
# Extra arguments after "--" go to the synth command, e.g. tools/make-songs.sh -- --song glass-floor
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"

check=false
synth_args=()
while [[ $# -gt 0 ]]; do
    case "$1" in
        --check) check=true; shift ;;
        --) shift; synth_args=("$@"); break ;;
        *) echo "unknown option: $1" >&2; exit 2 ;;
    esac
done

if ! command -v oggenc >/dev/null; then
    echo "oggenc is missing: install Debian's vorbis-tools (apt-get install -y vorbis-tools)" >&2
    exit 1
fi

dotnet build src/Beatstair.Desktop -c Release -nologo -v quiet
exe="src/Beatstair.Desktop/bin/Release/net10.0/beatstair"

"$exe" studio synth --out assets/songs "${synth_args[@]}"

if ! $check; then
    exit 0
fi

for tool in aubioonset sox; do
    command -v "$tool" >/dev/null || { echo "$tool is missing (aubio-tools, sox)" >&2; exit 1; }
done

printf '%-18s %6s %9s %8s %8s %8s\n' song beats "onset%" "peak dB" "rms dB" "dc"
for folder in assets/songs/*/; do
    id="$(basename "$folder")"
    beats="$(grep -o '"time":[0-9.eE+-]*' "$folder/beats.json" | cut -d: -f2)"
    onsets="$(aubioonset -i "$folder/audio.ogg" 2>/dev/null)"
    # Share of beats with a detected onset within 20 ms: both lists are sorted, so one merge pass.
    share="$(awk -v tolerance=0.020 'NR == FNR { onset[n++] = $1; next }
        { while (i + 1 < n && onset[i + 1] <= $1) i++;
          best = 1e9;
          for (j = i; j <= i + 1 && j < n; j++) { d = onset[j] - $1; if (d < 0) d = -d; if (d < best) best = d }
          if (best <= tolerance) hit++; total++ }
        END { printf "%.1f", total ? 100 * hit / total : 0 }' <(echo "$onsets") <(echo "$beats"))"
    stats="$(sox "$folder/audio.ogg" -n stats 2>&1)"
    peak="$(awk '/^Pk lev dB/ { print $4 }' <<<"$stats")"
    rms="$(awk '/^RMS lev dB/ { print $4 }' <<<"$stats")"
    dc="$(awk '/^DC offset/ { print $3 }' <<<"$stats")"
    printf '%-18s %6s %9s %8s %8s %8s\n' "$id" "$(wc -l <<<"$beats")" "$share" "$peak" "$rms" "$dc"
done
