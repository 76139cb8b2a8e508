#!/usr/bin/env bash
# Every benchmark, one table: each figure beside its reference measured in the same run.
#   bash bench/all.sh [RUNS] [IDLE_SECONDS]
# Needs Xvfb, xdotool and mosquitto for the window and chat rows (apt-get install xvfb xdotool mosquitto);
# starts its own Xvfb on a free display when DISPLAY is unset.
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
idle=${2:-30}
out=$(mktemp -d)
rows="$out/rows.md"
: >"$rows"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [ -z "${DISPLAY:-}" ]; then
  d=100
  while [ -e "/tmp/.X$d-lock" ] || [ -e "/tmp/.X11-unix/X$d" ]; do d=$((d + 1)); done
  Xvfb ":$d" -screen 0 1280x2000x24 >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb 2>/dev/null || true; rm -rf "$out"' EXIT
  export DISPLAY=":$d"
  sleep 1
else
  trap 'rm -rf "$out"' EXIT
fi

echo "building (Release)..." >&2
dotnet build -c Release bench/Herobook.Bench >/dev/null
dotnet build -c Release bench/window/BareWindow -o "$out/bare" >/dev/null
dotnet build -c Release bench/window/KeyLatency -o "$out/keys" >/dev/null
dotnet build -c Release src/Herobook >/dev/null
# The compiler server and the build nodes stay behind, busy for a minute or more, beside whatever is timed next.
dotnet build-server shutdown >/dev/null 2>&1 || true
app=src/Herobook/bin/Release/net10.0/herobook
bench="dotnet bench/Herobook.Bench/bin/Release/net10.0/Herobook.Bench.dll"

echo "files, library, chat..." >&2
$bench files 4000 | grep '^|' >>"$rows"
$bench library 5000 | grep '^|' >>"$rows"
$bench chat 1000 | grep '^|' >>"$rows"
$bench pdf 21 | grep '^|' >>"$rows"

median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {if (b > 0) printf "%.2fx", a/b; else print "-"}'; }
# verdict EXPR: "met" when the awk condition holds, else "missed".
verdict() { awk "BEGIN {print ($1) ? \"met\" : \"missed\"}"; }
row() { echo "| $1 | $2 | $3 | $4 | $5 | $6 |" >>"$rows"; }
ticks() { awk '{print $14+$15}' "/proc/$1/stat"; }
cpu_pct() {  # pid seconds: % of one core
  local hz t0 t1
  hz=$(getconf CLK_TCK)
  t0=$(ticks "$1"); sleep "$2"; t1=$(ticks "$1")
  awk -v a="$t0" -v b="$t1" -v hz="$hz" -v s="$2" 'BEGIN {printf "%.2f", (b-a)/hz/s*100}'
}
rss_mb() { awk '/VmRSS/ {printf "%.0f", $2/1024}' "/proc/$1/status"; }

# The bare window runs in the app's own mode: unpaced, with the app's LP_NUM_THREADS=2 (it sets it itself).
echo "first frame..." >&2
: >"$out/bare-ff"; : >"$out/app-ff"; : >"$out/lib-ff"; : >"$out/empty-ff"
mkdir -p "$out/lib"
python3 -c "print('\n'.join('Hero %d' % i for i in range(5000)))" >"$out/lib/Personajes.txt"
app_ff() {  # data folder: ms from the process's start to its first frame
  "$app" --screenshot "$out/ff.png" --Data:Folder="$1" >/dev/null 2>&1
  grep -o 'First frame drawn [0-9]* ms' "$1/herobook.log" | tail -1 | grep -o '[0-9]*'
}
for _ in $(seq "$runs"); do
  "$out/bare/bare-window" 0 --frames 1 2>/dev/null | grep -o '[0-9]*' >>"$out/bare-ff"
  rm -rf "$out/ff"; app_ff "$out/ff" >>"$out/app-ff"
  rm -rf "$out/ff"; mkdir -p "$out/ff"; : >"$out/ff/Personajes.txt"; app_ff "$out/ff" >>"$out/empty-ff"
  rm -f "$out/lib/herobook.log"; app_ff "$out/lib" >>"$out/lib-ff"
done
bare_ff=$(median <"$out/bare-ff"); app_ff=$(median <"$out/app-ff")
row "process start to first frame (median of $runs)" "$app_ff ms" "$bare_ff ms (bare Raylib-cs window, unpaced)" "$(ratio "$app_ff" "$bare_ff")" "1.2x" "$(verdict "$app_ff <= 1.2 * $bare_ff")"
lib_ff=$(median <"$out/lib-ff"); empty_ff=$(median <"$out/empty-ff")
row "first frame with 5000 characters, over an empty library (window, median of $runs)" "+$((lib_ff - empty_ff)) ms" "$empty_ff ms (empty library)" "+$((lib_ff - empty_ff)) ms" "under +50 ms" "$(verdict "$lib_ff - $empty_ff < 50")"

echo "frame cost..." >&2
printf 'click annadir\ntype nombreNuevo Frames\nclick crearPersonaje\n' >"$out/sheet.txt"
frame_cpu() {  # frames: CPU seconds of a run that draws that many frames of an open sheet
  rm -rf "$out/fc"
  /usr/bin/time -f '%U %S' "$app" --script "$out/sheet.txt" --screenshot "$out/fc.png" --frames "$1" --Data:Folder="$out/fc" 2>&1 >/dev/null | tail -1 | awk '{print $1+$2}'
}
bare_cpu() {  # frames, extra options: CPU seconds of a bare window that draws that many frames
  /usr/bin/time -f '%U %S' "$out/bare/bare-window" 0 --frames "$@" 2>&1 >/dev/null | tail -1 | awk '{print $1+$2}'
}
one=$(frame_cpu 1); many=$(frame_cpu 201)
glyphs=$(grep -o '[0-9]* glyphs in the frame' "$out/fc/herobook.log" | tail -1 | grep -o '^[0-9]*')
app_frame=$(awk -v a="$one" -v b="$many" 'BEGIN {printf "%.1f", (b-a)/200*1000}')
bare_frame=$(awk -v a="$(bare_cpu 1)" -v b="$(bare_cpu 201)" 'BEGIN {printf "%.1f", (b-a)/200*1000}')
text_frame=$(awk -v a="$(bare_cpu 1 --text "$glyphs")" -v b="$(bare_cpu 201 --text "$glyphs")" 'BEGIN {printf "%.1f", (b-a)/200*1000}')
row "CPU of one full frame of the sheet" "$app_frame ms" "$bare_frame ms (bare window's clear, unpaced, same threads)" "$(ratio "$app_frame" "$bare_frame")" "4x" "$(verdict "$app_frame <= 4 * $bare_frame")"
row "CPU of one full frame of the sheet, against a page of text" "$app_frame ms" "$text_frame ms (bare window: blended fill and the sheet's $glyphs glyphs)" "$(ratio "$app_frame" "$text_frame")" "1.5x" "$(verdict "$app_frame <= 1.5 * $text_frame")"

echo "idle CPU..." >&2
# The memory references: the bare window, and the bare window with one TrueType font drawing a page.
"$out/bare/bare-window" 0 --paced >/dev/null 2>&1 &
bare=$!
"$out/bare/bare-window" 0 --paced --text "$glyphs" >/dev/null 2>&1 &
bare_text=$!
sleep 4
bare_rss=$(rss_mb $bare); text_rss=$(rss_mb $bare_text)
kill $bare $bare_text; wait $bare $bare_text 2>/dev/null || true

# One app for the idle, memory and key figures: a hero made headless, then the window is used with xdotool.
data="$out/idle"
printf 'click annadir\ntype nombreNuevo Idle Hero\nclick crearPersonaje\nquit\n' >"$out/make.txt"
"$app" --headless --script "$out/make.txt" --Data:Folder="$data" >/dev/null
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
"$app" --Data:Folder="$data" --Messaging:EmbeddedPort="$port" >/dev/null 2>&1 &
pid=$!
sleep 3
win=$(xdotool search --sync --name '^Herobook$' | head -1)
tap() { xdotool mousemove --window "$win" "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.5; }
away() { xdotool mousemove 0 0; sleep 2; }
away; menu_idle=$(cpu_pct $pid "$idle")
row "idle CPU over ${idle} s, main menu" "${menu_idle} %" "-" "-" "below 0.5 %" "$(verdict "$menu_idle < 0.5")"
tap 270 197; tap 270 315; away
sheet_idle=$(cpu_pct $pid "$idle"); sheet_rss=$(rss_mb $pid)
row "idle CPU over ${idle} s, a sheet open" "${sheet_idle} %" "-" "-" "below 0.5 %" "$(verdict "$sheet_idle < 0.5")"
row "resident memory, a sheet open" "${sheet_rss} MB" "${bare_rss} MB (bare window; with one font and a page of text ${text_rss} MB)" "$(ratio "$sheet_rss" "$bare_rss")" "1.45x" "$(verdict "$sheet_rss <= 1.45 * $bare_rss")"
tap 450 915; away   # the dice tab
dice_idle=$(cpu_pct $pid "$idle")
row "idle CPU over ${idle} s, dice screen" "${dice_idle} %" "-" "-" "below 0.5 %" "$(verdict "$dice_idle < 0.5")"
tap 30 915; tap 350 145; xdotool mousemove 0 0   # the sheet tab, then the name field: the caret blinks
caret_idle=$(cpu_pct $pid "$idle")
row "idle CPU over ${idle} s, caret in a field from the start" "${caret_idle} %" "-" "-" "below 0.5 %" "$(verdict "$caret_idle < 0.5")"
# The caret blinks for five seconds after the last key or click: a click in the field starts it again, and
# four seconds of each blinking spell are measured, three times.
blink_ticks=0
for _ in 1 2 3; do
  tap 350 145; xdotool mousemove 0 0; sleep 0.3
  t0=$(ticks $pid); sleep 4; t1=$(ticks $pid)
  blink_ticks=$((blink_ticks + t1 - t0))
done
blink=$(awk -v t="$blink_ticks" -v hz="$(getconf CLK_TCK)" 'BEGIN {printf "%.2f", t/hz/12*100}')
row "CPU while the caret blinks (3 x 4 s)" "${blink} %" "-" "-" "below 0.5 %" "$(verdict "$blink < 0.5")"

echo "key latency..." >&2
xdotool windowfocus "$win"; xdotool key --window "$win" ctrl+a BackSpace; sleep 0.5
busy=$("$out/keys/key-latency" Herobook 20 125 480 45 30 250 | tail -1)
xdotool key --window "$win" ctrl+a BackSpace
quiet=$("$out/keys/key-latency" Herobook 20 125 480 45 6 10500 | tail -1)
row "key press to glyph, just after input (p50, p95)" "$(echo "$busy" | awk '{print $2" / "$4}') ms" "16.7 ms (one 60 Hz frame)" "-" "p50 within a frame" "$(verdict "$(echo "$busy" | awk '{print $2}') <= 16.7")"
row "key press to glyph, after ten quiet seconds (p50, p95)" "$(echo "$quiet" | awk '{print $2" / "$4}') ms" "16.7 ms (one 60 Hz frame)" "-" "p50 within a frame" "$(verdict "$(echo "$quiet" | awk '{print $2}') <= 16.7")"

echo "chat log memory..." >&2
tap 510 915   # the chat tab
xdotool type --delay 30 "bench"; xdotool key Return; sleep 2
before=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status")
text_bytes=$($bench chat-flood "$port" bench 10000 | grep -o '[0-9]* bytes of text' | grep -o '^[0-9]*')
sleep 8
after=$(awk '/VmRSS/ {print $2}' "/proc/$pid/status")
grown=$(awk -v a="$after" -v b="$before" 'BEGIN {printf "%+.1f", (a-b)/1024}')
text_mb=$(awk -v t="$text_bytes" 'BEGIN {printf "%.2f", t/1048576}')
row "resident memory after 10,000 chat lines" "${grown} MB" "${text_mb} MB (the lines' text)" "$(ratio "$grown" "$text_mb")" "3x the text" "$(verdict "$grown <= 3 * $text_mb")"
tap 30 915; tap 350 145; xdotool mousemove 0 0
m0=$(rss_mb $pid); sleep 60; m1=$(rss_mb $pid)
row "resident memory over a minute with the caret in a field" "${m1} MB" "${m0} MB (at its start)" "+$((m1 - m0)) MB" "no growth" "$(verdict "$m1 <= $m0")"
kill $pid; wait $pid 2>/dev/null || true

echo "menu sweep..." >&2
sweep="$out/sweep"; mkdir -p "$sweep"
python3 -c "print('\n'.join('Hero %d' % i for i in range(5000)))" >"$sweep/Personajes.txt"
"$app" --Data:Folder="$sweep" >/dev/null 2>&1 &
pid=$!
sleep 4
win=$(xdotool search --sync --name '^Herobook$' | head -1)
# One xdotool process reads the whole sweep as a script, so the rate is the script's, about 240 moves a
# second as a real mouse reports, not how fast new processes start.
python3 -c "
import sys
for i in range(2400):
    print('mousemove --window $win 270 %d' % (170 + (i * 12) % 612))
    print('sleep 0.0039')
" >"$out/sweep.xdo"
s0=$(date +%s.%N)
xdotool - <"$out/sweep.xdo" &
mover=$!
sleep 1
sweep_cpu=$(cpu_pct $pid 8)
wait $mover
s1=$(date +%s.%N)
rate=$(awk -v a="$s0" -v b="$s1" 'BEGIN {printf "%.0f", 2400/(b-a)}')
kill $pid; wait $pid 2>/dev/null || true
row "pointer swept across a 5,000-character menu (the most the menu takes) (${rate} moves/s)" "${sweep_cpu} % of a core" "-" "-" "under 8 %" "$(verdict "$sweep_cpu < 8")"

echo
echo "Machine: $(nproc) cores, $(awk '/MemTotal/ {printf "%.0f GiB", $2/1048576}' /proc/meminfo), $(uname -sr), $(dotnet --version) SDK, Release build, Xvfb + Mesa llvmpipe"
echo
echo "| What | Herobook | Reference (same run) | Ratio | Target | Verdict |"
echo "|---|---|---|---|---|---|"
cat "$rows"
