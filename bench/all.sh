#!/usr/bin/env bash
# Every benchmark, one table: each figure beside its reference measured in the same run.
#   bash bench/all.sh [RUNS] [IDLE_SECONDS]
# Needs Xvfb, xdotool and mosquitto for the window and chat rows (apt-get install xvfb xdotool mosquitto);
# starts its own Xvfb when DISPLAY is unset.
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
idle=${2:-30}
out=$(mktemp -d)
rows="$out/rows.md"
: >"$rows"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :97 -screen 0 1280x2000x24 >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb 2>/dev/null || true; rm -rf "$out"' EXIT
  export DISPLAY=:97
  sleep 1
else
  trap 'rm -rf "$out"' EXIT
fi

echo "building (Release)..." >&2
dotnet build -c Release bench/Herobook.Bench >/dev/null
dotnet build -c Release bench/window/BareWindow -o "$out/bare" >/dev/null
dotnet build -c Release bench/window/KeyLatency -o "$out/keys" >/dev/null
dotnet build -c Release src/Herobook >/dev/null
app=src/Herobook/bin/Release/net10.0/herobook
bench="dotnet bench/Herobook.Bench/bin/Release/net10.0/Herobook.Bench.dll"

echo "files, library, chat..." >&2
$bench files 4000 | grep '^|' >>"$rows"
$bench library 10000 | grep '^|' >>"$rows"
$bench chat 1000 | grep '^|' >>"$rows"
$bench pdf 21 | grep '^|' >>"$rows"

median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {if (b > 0) printf "%.2fx", a/b; else print "-"}'; }
row() { echo "| $1 | $2 | $3 | $4 | $5 |" >>"$rows"; }
ticks() { awk '{print $14+$15}' "/proc/$1/stat"; }
cpu_pct() {  # pid seconds: % of one core
  local hz t0 t1
  hz=$(getconf CLK_TCK)
  t0=$(ticks "$1"); sleep "$2"; t1=$(ticks "$1")
  awk -v a="$t0" -v b="$t1" -v hz="$hz" -v s="$2" 'BEGIN {printf "%.2f", (b-a)/hz/s*100}'
}
rss_mb() { awk '/VmRSS/ {printf "%.0f", $2/1024}' "/proc/$1/status"; }

echo "first frame..." >&2
: >"$out/bare-ff"; : >"$out/app-ff"
for _ in $(seq "$runs"); do
  "$out/bare/bare-window" 1 | grep -o '[0-9]*' >>"$out/bare-ff"
  rm -rf "$out/ff"
  "$app" --screenshot "$out/ff.png" --Data:Folder="$out/ff" >/dev/null 2>&1
  grep -o 'First frame drawn [0-9]* ms' "$out/ff/herobook.log" | grep -o '[0-9]*' >>"$out/app-ff"
done
bare_ff=$(median <"$out/bare-ff"); app_ff=$(median <"$out/app-ff")
row "process start to first frame (median of $runs)" "$app_ff ms" "$bare_ff ms (bare Raylib-cs window)" "$(ratio "$app_ff" "$bare_ff")" "1.2x"

echo "frame cost..." >&2
printf 'click annadir\ntype nombreNuevo Frames\nclick crearPersonaje\n' >"$out/sheet.txt"
frame_cpu() {  # frames: CPU seconds of a run that draws that many frames of an open sheet
  rm -rf "$out/fc"
  /usr/bin/time -f '%U %S' "$app" --script "$out/sheet.txt" --screenshot "$out/fc.png" --frames "$1" --Data:Folder="$out/fc" 2>&1 >/dev/null | tail -1 | awk '{print $1+$2}'
}
one=$(frame_cpu 1); many=$(frame_cpu 201)
app_frame=$(awk -v a="$one" -v b="$many" 'BEGIN {printf "%.1f", (b-a)/200*1000}')
bare_cpu_s=$( { /usr/bin/time -f '%U %S' "$out/bare/bare-window" 6 >/dev/null; } 2>&1 | tail -1 | awk '{print $1+$2}')
bare_cpu_1=$( { /usr/bin/time -f '%U %S' "$out/bare/bare-window" 1 >/dev/null; } 2>&1 | tail -1 | awk '{print $1+$2}')
bare_frame=$(awk -v a="$bare_cpu_1" -v b="$bare_cpu_s" 'BEGIN {printf "%.1f", (b-a)/(5*60)*1000}')
row "CPU of one full frame of the sheet" "$app_frame ms" "$bare_frame ms (bare window's clear, 60 FPS)" "$(ratio "$app_frame" "$bare_frame")" "3x"

echo "idle CPU..." >&2
"$out/bare/bare-window" $((idle + 8)) >/dev/null &
bare=$!; sleep 4
bare_idle=$(cpu_pct $bare "$idle"); bare_rss=$(rss_mb $bare)
wait $bare 2>/dev/null || true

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
row "idle CPU over ${idle} s, main menu" "${menu_idle} %" "${bare_idle} % (bare window)" "$(ratio "$menu_idle" "$bare_idle")" "below 0.5 %"
tap 270 197; tap 270 315; away
sheet_idle=$(cpu_pct $pid "$idle"); sheet_rss=$(rss_mb $pid)
row "idle CPU over ${idle} s, a sheet open" "${sheet_idle} %" "${bare_idle} % (bare window)" "$(ratio "$sheet_idle" "$bare_idle")" "below 0.5 %"
row "resident memory, a sheet open" "${sheet_rss} MB" "${bare_rss} MB (bare window)" "$(ratio "$sheet_rss" "$bare_rss")" "1.3x"
tap 450 915; away   # the dice tab
dice_idle=$(cpu_pct $pid "$idle")
row "idle CPU over ${idle} s, dice screen" "${dice_idle} %" "${bare_idle} % (bare window)" "$(ratio "$dice_idle" "$bare_idle")" "below 0.5 %"
tap 30 915; tap 350 145; xdotool mousemove 0 0   # the sheet tab, then the name field: the caret blinks
caret_idle=$(cpu_pct $pid "$idle")
row "idle CPU over ${idle} s, caret in a field from the start" "${caret_idle} %" "${bare_idle} % (bare window)" "$(ratio "$caret_idle" "$bare_idle")" "below 0.5 %"

echo "key latency..." >&2
xdotool windowfocus "$win"; xdotool key --window "$win" ctrl+a BackSpace; sleep 0.5
busy=$("$out/keys/key-latency" Herobook 20 125 480 45 30 250 | tail -1)
xdotool key --window "$win" ctrl+a BackSpace
quiet=$("$out/keys/key-latency" Herobook 20 125 480 45 6 10500 | tail -1)
row "key press to glyph, just after input (p50, p95)" "$(echo "$busy" | awk '{print $2" / "$4}') ms" "16.7 ms (one 60 Hz frame)" "-" "p50 within a frame"
row "key press to glyph, after ten quiet seconds (p50, p95)" "$(echo "$quiet" | awk '{print $2" / "$4}') ms" "16.7 ms (one 60 Hz frame)" "-" "p50 within a frame"

echo "chat log memory..." >&2
tap 510 915   # the chat tab
xdotool type --delay 30 "bench"; xdotool key Return; sleep 2
before=$(rss_mb $pid)
$bench chat-flood "$port" bench 10000 >/dev/null
sleep 8
after=$(rss_mb $pid)
row "resident memory after 10,000 chat lines" "${after} MB" "${before} MB (before the lines)" "+$((after - before)) MB" "the log's own size"
tap 30 915; tap 350 145; xdotool mousemove 0 0
m0=$(rss_mb $pid); sleep 60; m1=$(rss_mb $pid)
row "resident memory over a minute with the caret in a field" "${m1} MB" "${m0} MB (at its start)" "+$((m1 - m0)) MB" "no growth"
kill $pid; wait $pid 2>/dev/null || true

echo "menu sweep..." >&2
sweep="$out/sweep"; mkdir -p "$sweep"
python3 -c "print('\n'.join('Hero %d' % i for i in range(10000)))" >"$sweep/Personajes.txt"
"$app" --Data:Folder="$sweep" >/dev/null 2>&1 &
pid=$!
sleep 4
win=$(xdotool search --sync --name '^Herobook$' | head -1)
( for _ in $(seq 40); do for y in $(seq 170 12 780); do xdotool mousemove --window "$win" 270 "$y"; done; done ) &
mover=$!
sleep 1
sweep_cpu=$(cpu_pct $pid 8)
kill $mover 2>/dev/null || true
kill $pid; wait $pid 2>/dev/null || true
row "pointer swept across a 10,000-character menu" "${sweep_cpu} % of a core" "-" "-" "under 10 %"

echo
echo "Machine: $(nproc) cores, $(awk '/MemTotal/ {printf "%.0f GiB", $2/1048576}' /proc/meminfo), $(uname -sr), $(dotnet --version) SDK, Release build, Xvfb + Mesa llvmpipe"
echo
echo "| What | Herobook | Reference (same run) | Ratio | Target |"
echo "|---|---|---|---|---|"
cat "$rows"
