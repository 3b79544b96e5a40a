#!/usr/bin/env bash
# Builds the release: a self-contained, trimmed linux-x64 build of the game, a tarball and two
# Debian packages in the Debian games layout:
#   videojigsaw_<v>_amd64.deb     the game: /usr/lib/videojigsaw (program), /usr/games/videojigsaw
#                                 (on the PATH), desktop entry, icons, AppStream metadata
#   videojigsaw-data_<v>_all.deb  the generated content: /usr/share/videojigsaw
#   videojigsaw-<v>-linux-x64.tar.gz  the same tree under a prefix (bin/, lib/, share/), to unpack
#                                 into ~/.local or /opt/videojigsaw
# The content is generated here, at packaging time (scripts/content.sh, cached), never on the
# player's machine.
#
# usage: scripts/package.sh [--out DIR] [--content DIR] [--ci] [--no-screenshots]
#   --out DIR        where the packages go (default: dist/)
#   --content DIR    take the content from DIR (read only) instead of generating ./content
#   --ci             a CI-sized package: a sample of the content (three clips), fast compression,
#                    no screenshots; for the package test
#   --no-screenshots do not make the AppStream screenshots (dist/screenshots/)
# Prints the time of each step and the sizes at the end.
#
# Reproducible: every date in the packages (file times, the changelog) is SOURCE_DATE_EPOCH, by
# default the time of the checkout's last commit, so two runs with the same SOURCE_DATE_EPOCH
# give byte-identical .deb files (scripts/reproducible.sh checks it). The packages are lintian
# clean (the package test runs it); the overrides in packaging/lintian are each explained there.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$PWD
out="$repo/dist"
content=""
ci=0
shots=1
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$(realpath -m "$2")"; shift 2 ;;
    --content) content="$(realpath "$2")"; shift 2 ;;
    --ci) ci=1; shots=0; shift ;;
    --no-screenshots) shots=0; shift ;;
    -h|--help) sed -n '2,/^set -euo/p' "$0" | sed '$d; s/^# \{0,1\}//'; exit 0 ;;
    *) echo "package: unknown argument '$1' (see --help)" >&2; exit 2 ;;
  esac
done

app=videojigsaw
id=io.github.videojigsaw.VideoJigsaw
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Desktop/Desktop.csproj | head -1)
[ -n "$version" ] || { echo "package: no <Version> in src/Desktop/Desktop.csproj" >&2; exit 1; }
debver="$version-1"
meta=packaging/$id.metainfo.xml
release=$(grep -o '<release version="[^"]*"' "$meta" | head -1 | cut -d'"' -f2)
if [ "$release" != "$version" ]; then
  echo "package: the newest release in $meta is '$release', the program's version is '$version': add a <release> for it" >&2
  exit 1
fi

# Every date in the packages: the last commit's time unless the caller sets one.
if [ -z "${SOURCE_DATE_EPOCH:-}" ]; then
  SOURCE_DATE_EPOCH=$(git -C "$repo" log -1 --format=%ct 2>/dev/null || date +%s)
fi
export SOURCE_DATE_EPOCH
t0=$(date +%s.%N)
step() { printf 'package: %-44s %6.1f s\n' "$1" "$(awk -v a="$t0" -v b="$(date +%s.%N)" 'BEGIN { print b - a }')"; }

work=$(mktemp -d "${TMPDIR:-/tmp}/vj-package.XXXXXX")
trap 'rm -rf "$work"' EXIT
# The tools' own scratch files (dotnet's, NuGet's) go in there too, and go with it.
mkdir -p "$work/tmp"
export TMPDIR="$work/tmp"
mkdir -p "$out"

# ---- the program: published from a clean copy of the sources, so the build folders of the
# checkout (and their restore for another runtime) are left alone. Trimming rewrites the
# framework's assemblies without their precompiled code, so they are compiled ahead of time
# again (ReadyToRun): 13 MB more, a third less start-up time than JIT-compiling it all.
# Invariant globalization: the game formats nothing by culture, and it needs no libicu.
# The build folder's random name is mapped to /build, so no assembly records where it was built.
# No build server is left running after it (its scratch folder goes with this script's).
mkdir -p "$work/src"
tar -C "$repo" --exclude=bin --exclude=obj -cf - src Directory.Build.props Directory.Packages.props global.json .editorconfig | tar -C "$work/src" -xf -
publish="$work/publish"
if ! dotnet publish "$work/src/src/Desktop/Desktop.csproj" -c Release -r linux-x64 --self-contained --disable-build-servers \
    -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:InvariantGlobalization=true -p:DebugType=none -p:DebugSymbols=false \
    -p:ContinuousIntegrationBuild=true "-p:PathMap=$work/src=/build" \
    -o "$publish" -nologo -v minimal > "$work/publish.log" 2>&1; then
  cat "$work/publish.log" >&2
  echo "package: dotnet publish failed" >&2
  exit 1
fi
# Trimming must not have removed code the game reaches by reflection: any trim or AOT warning fails the build.
if grep -E 'warning IL[0-9]{4}' "$work/publish.log" >&2; then
  echo "package: the trimmed publish gave the warnings above" >&2
  exit 1
fi
[ -x "$publish/VideoJigsaw" ] || { echo "package: no VideoJigsaw in the publish output" >&2; exit 1; }
# Only this system's native libraries: nothing for Windows or macOS.
if find "$publish" \( -name 'SDL3.dll' -o -name '*.dylib' -o -path '*/runtimes/*' \) | grep -q .; then
  echo "package: native libraries of other systems in the publish output" >&2
  exit 1
fi
step "publish (self-contained, trimmed, ReadyToRun)"

# ---- the runtime without what only a debugger or a tracer loads: the debugger's access
# libraries, the crash-dump writer, the standalone garbage collectors (chosen only by a setting
# the game never makes) and the LTTng trace provider (it needs liblttng-ust, which Debian 12 lacks).
# The game's own crash report (the log and its message) does not use any of them.
strip_runtime() {
  local f
  for f in libmscordaccore.so libmscordbi.so createdump libclrgc.so libclrgcexp.so libcoreclrtraceptprovider.so; do
    rm -f "$publish/$f"
  done
  # Libraries are not programs (0644), and carry no symbol tables (SDL's ships with them).
  find "$publish" -name '*.so' -type f -exec chmod 0644 {} +
  find "$publish" -name '*.so' -type f -exec strip --strip-unneeded --remove-section=.comment --remove-section=.note {} +
}
strip_runtime
step "runtime without debugger and tracing files"

# ---- the content: generated here (cached in ./content), or taken from --content; the CI size
# keeps the pictures, sounds and music and three clips.
if [ -z "$content" ]; then
  VJ_CONTENT="$repo/content" bash scripts/content.sh > "$work/content.log" 2>&1 || { cat "$work/content.log" >&2; exit 1; }
  content="$repo/content"
fi
[ -d "$content/ui" ] || { echo "package: $content holds no generated content" >&2; exit 1; }
data="$work/data"
mkdir -p "$data"
if [ "$ci" = 1 ]; then
  [ -f "$content/art-manifest.txt" ] && cp -a "$content/art-manifest.txt" "$data/"
  for d in ui textures sounds music icons ads appicon; do
    [ -d "$content/$d" ] && cp -a "$content/$d" "$data/"
  done
  mkdir -p "$data/clips" "$data/videoPreviews"
  for n in 000 001 002; do cp -a "$content/clips/$n.mp4" "$data/clips/"; done
  [ -f "$content/clips/manifest.tsv" ] && head -4 "$content/clips/manifest.tsv" > "$data/clips/manifest.tsv"
  for n in 1 2 3; do [ -f "$content/videoPreviews/p$n.png" ] && cp -a "$content/videoPreviews/p$n.png" "$data/videoPreviews/"; done
else
  cp -a "$content/." "$data/"
fi
# No hidden files or folders (ClipGen's .clipgen/ cache, the generators' stamps): they are build state.
find "$data" -mindepth 1 -name '.*' -prune -exec rm -rf {} +
# The application icon (cheap, drawn by our generator): made here when the content lacks it.
if [ ! -f "$data/appicon/512.png" ]; then
  dotnet run -c Release --project tools/ArtGen -- --out "$data" --only appicon > "$work/appicon.log" 2>&1 || { cat "$work/appicon.log" >&2; exit 1; }
  rm -f "$data"/.artgen-*
fi
step "content ($( [ "$ci" = 1 ] && echo sample || echo full ))"

# ---- the two package trees
game="$work/game"
gdata="$work/gdata"
install -d "$game/usr/lib/$app" "$game/usr/games" "$game/usr/share/applications" "$game/usr/share/metainfo" \
  "$game/usr/share/doc/$app" "$gdata/usr/share/$app" "$gdata/usr/share/doc/$app-data"
cp -a "$publish/." "$game/usr/lib/$app/"
chmod -R u+rwX,go+rX,go-w "$game/usr/lib/$app"
ln -s "../lib/$app/VideoJigsaw" "$game/usr/games/$app"
# The desktop entry and the AppStream metadata.
desktop_files() {
  install -m 644 "packaging/$id.desktop" "$game/usr/share/applications/$id.desktop"
  install -m 644 "$meta" "$game/usr/share/metainfo/$id.metainfo.xml"
}
desktop_files
# The man page, with the program's version (gzip -n: no name or time in the file).
man_pages() {
  install -d "$game/usr/share/man/man6"
  sed "s/\"Video Jigsaw [^\"]*\"/\"Video Jigsaw $version\"/" "packaging/$app.6" | gzip -9n > "$game/usr/share/man/man6/$app.6.gz"
}
man_pages
for png in "$data"/appicon/*.png; do
  s=$(basename "$png" .png)
  install -D -m 644 "$png" "$game/usr/share/icons/hicolor/${s}x${s}/apps/$id.png"
done

# ---- translations, from po/ (one step of its own; scripts/po.sh keeps po/ up to date): the
# game's catalogues in /usr/share/locale, where the program finds them from /usr/lib/videojigsaw
# (and the tarball's lib/videojigsaw from its share/locale); the desktop entry (Name,
# GenericName, Comment, Keywords) and the AppStream metadata with every language of po/LINGUAS
# merged in; the man page in each language po4a has a translation for (po/man/).
for po in po/*.po; do
  lang=$(basename "$po" .po)
  install -d "$game/usr/share/locale/$lang/LC_MESSAGES"
  msgfmt -c -o "$game/usr/share/locale/$lang/LC_MESSAGES/$app.mo" "$po"
done
msgfmt --desktop --template="packaging/$id.desktop" -d po -o "$game/usr/share/applications/$id.desktop"
msgfmt --xml --template="$meta" -d po -o "$game/usr/share/metainfo/$id.metainfo.xml"
if [ -d po/man ]; then
  for po in po/man/*.po; do
    lang=$(basename "$po" .po)
    # Below 80 % of the page translated (it changed since), po4a writes no page: that language goes without.
    po4a-translate -f man -m "packaging/$app.6" -p "$po" -l "$work/$app.$lang.6" -k 80 -M UTF-8 -L UTF-8 > "$work/po4a.log" 2>&1 ||
      { cat "$work/po4a.log" >&2; echo "package: po4a cannot translate the man page with $po" >&2; exit 1; }
    if [ -s "$work/$app.$lang.6" ]; then
      install -d "$game/usr/share/man/$lang/man6"
      sed "s/\"Video Jigsaw [^\"]*\"/\"Video Jigsaw $version\"/" "$work/$app.$lang.6" | gzip -9n > "$game/usr/share/man/$lang/man6/$app.6.gz"
    fi
  done
fi
find "$game/usr/share/locale" "$game/usr/share/man" "$game/usr/share/applications" "$game/usr/share/metainfo" -type f -exec chmod 644 {} +
step "translations"

cp -a "$data/." "$gdata/usr/share/$app/"
chmod -R u+rwX,go+rX,go-w "$gdata/usr/share/$app"
# ---- documentation: the DEP-5 copyright files (packaging/copyright names every bundled
# component, its holders and licence), the runtime's own notices from the NuGet packages the
# publish used, the changelog dated SOURCE_DATE_EPOCH, and the lintian overrides.
package_docs() {
  local nuget="${NUGET_PACKAGES:-$HOME/.nuget/packages}" rtver kind
  install -m 644 packaging/copyright "$game/usr/share/doc/$app/copyright"
  install -m 644 packaging/copyright-data "$gdata/usr/share/doc/$app-data/copyright"
  # The runtime version the publish bundled (runtimeconfig.json: "name": "Microsoft.NETCore.App", then its "version").
  rtver=$(grep -A1 '"Microsoft.NETCore.App"' "$publish/VideoJigsaw.runtimeconfig.json" | sed -n 's/.*"version": *"\([^"]*\)".*/\1/p' | head -1)
  [ -n "$rtver" ] || { echo "package: no runtime version in $publish/VideoJigsaw.runtimeconfig.json" >&2; exit 1; }
  for kind in netcore:dotnet aspnetcore:aspnetcore; do
    local notices
    notices=$(ls "$nuget/microsoft.${kind%%:*}.app.runtime.linux-x64/$rtver"/THIRD-PARTY-NOTICES.* 2>/dev/null | head -1)
    [ -f "$notices" ] || { echo "package: no THIRD-PARTY-NOTICES of microsoft.${kind%%:*}.app.runtime.linux-x64 $rtver in $nuget" >&2; exit 1; }
    tr -d '\r' < "$notices" > "$game/usr/share/doc/$app/THIRD-PARTY-NOTICES.${kind##*:}.txt"
    chmod 644 "$game/usr/share/doc/$app/THIRD-PARTY-NOTICES.${kind##*:}.txt"
  done
  for doc in "$game/usr/share/doc/$app" "$gdata/usr/share/doc/$app-data"; do
    printf '%s (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- The Video Jigsaw developers <maintainers@videojigsaw.invalid>  %s\n' \
      "$(basename "$doc")" "$debver" "$version" "$(LC_ALL=C date -R -u -d @"$SOURCE_DATE_EPOCH")" | gzip -9n > "$doc/changelog.Debian.gz"
  done
  install -D -m 644 "packaging/lintian/$app" "$game/usr/share/lintian/overrides/$app"
  install -D -m 644 "packaging/lintian/$app-data" "$gdata/usr/share/lintian/overrides/$app-data"
}
package_docs

# ---- Depends computed from the symbols the program's binaries need (dpkg-shlibdeps, run in
# a scratch source folder of its own); Recommends for the libraries SDL opens at run time.
shlib_depends() {
  local src="$work/shlibdeps"
  mkdir -p "$src/debian"
  printf 'Source: %s\n\nPackage: %s\nArchitecture: amd64\n' "$app" "$app" > "$src/debian/control"
  local bins
  mapfile -t bins < <(find "$game/usr/lib/$app" -type f \( -name '*.so' -o -perm -u+x \) -exec sh -c 'head -c4 "$1" | grep -q ELF' _ {} \; -print | sort)
  (cd "$src" && dpkg-shlibdeps -O "${bins[@]}" 2> "$work/shlibdeps.log") | sed -n 's/^shlibs:Depends=//p'
}
shlibs=$(shlib_depends)
[ -n "$shlibs" ] || { cat "$work/shlibdeps.log" >&2; echo "package: dpkg-shlibdeps found no dependencies" >&2; exit 1; }

size_kb() { du -sk --apparent-size "$1" | cut -f1; }
install -d "$game/DEBIAN" "$gdata/DEBIAN"
cat > "$game/DEBIAN/control" <<EOF
Package: $app
Version: $debver
Architecture: amd64
Section: games
Priority: optional
Maintainer: The Video Jigsaw developers <maintainers@videojigsaw.invalid>
Installed-Size: $(size_kb "$game/usr")
Depends: $app-data (= $debver), ffmpeg, fonts-dejavu-core, fontconfig, $shlibs, libx11-6 | libwayland-client0
Recommends: libgl1 | libegl1, libwayland-cursor0, libwayland-egl1, libdecor-0-0, libudev1, libpulse0 | libasound2 | libasound2t64, libxcursor1, libxext6, libxi6, libxrandr2, libxkbcommon0, libssl3 | libssl3t64
Homepage: https://videojigsaw.github.io/
Description: jigsaw puzzles whose pieces keep playing a video clip
 Pick a difficulty from 3x3 up to 5x5 pieces and one of 280 levels; the
 level's clip is cut into pieces that go on playing while you drag and
 swap them. Solved boards are celebrated with applause and fireworks.
 .
 The game plays offline: its clips come from a small server inside it.
EOF
cat > "$gdata/DEBIAN/control" <<EOF
Package: $app-data
Version: $debver
Architecture: all
Multi-Arch: foreign
Section: games
Priority: optional
Maintainer: The Video Jigsaw developers <maintainers@videojigsaw.invalid>
Installed-Size: $(size_kb "$gdata/usr")
Recommends: $app
Homepage: https://videojigsaw.github.io/
Description: jigsaw puzzles whose pieces keep playing a video clip (content)
 The pictures, music, sound effects and the 280 level clips of Video Jigsaw,
 made by the game's own generators.
EOF
step "package trees"

# Every file dated SOURCE_DATE_EPOCH (dpkg-deb takes the times from the tree; it sorts the names itself).
# The files' checksums, for dpkg --verify (in name order, so the list is the same every time).
for tree in "$game" "$gdata"; do
  (cd "$tree" && find usr -type f -print0 | LC_ALL=C sort -z | xargs -0 md5sum) > "$tree/DEBIAN/md5sums"
  chmod 644 "$tree/DEBIAN/md5sums"
done
find "$game" "$gdata" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
# The program compresses well (40 MB to 19 MB with xz). The content is media compressed already
# (202.1 MB of it, measured on 8 cores): xz -6 took 12.5 s (39 s on a busy machine) to make
# 200.3 MB, gzip -9 3.8 s to make 200.6 MB, no compression 0.4 s for 202.1 MB. Debian refuses
# an uncompressed package (lintian: uses-no-compression-for-data-tarball), so the data package
# takes the cheap gzip: 0.3 MB more than xz for a third of the time.
game_compress=(-Zxz)
data_compress=(-Zgzip -z9)
[ "$ci" = 1 ] && game_compress=(-Zgzip -z1)
deb_game="$out/${app}_${debver}_amd64.deb"
deb_data="$out/${app}-data_${debver}_all.deb"
dpkg-deb --root-owner-group "${game_compress[@]}" --build "$game" "$deb_game" > /dev/null
dpkg-deb --root-owner-group "${data_compress[@]}" --build "$gdata" "$deb_data" > /dev/null
step "Debian packages"

# The tarball: one prefix tree, the program found through bin/, its content through share/.
tree="$work/tar/$app-$version"
install -d "$tree/bin" "$tree/lib" "$tree/share"
cp -a "$game/usr/lib/$app" "$tree/lib/"
ln -s "../lib/$app/VideoJigsaw" "$tree/bin/$app"
cp -a "$game/usr/share/applications" "$game/usr/share/metainfo" "$game/usr/share/icons" "$game/usr/share/man" "$game/usr/share/doc" "$tree/share/"
cp -a "$game/usr/share/locale" "$tree/share/"
cp -a "$gdata/usr/share/$app" "$tree/share/"
tarball="$out/$app-$version-linux-x64.tar.gz"
gzip_level=-9; [ "$ci" = 1 ] && gzip_level=-1
tar -C "$work/tar" --owner=0 --group=0 --numeric-owner --sort=name --mtime="@$SOURCE_DATE_EPOCH" --clamp-mtime \
  -cf - "$app-$version" | gzip $gzip_level -n > "$tarball"
step "tarball"

if [ "$shots" = 1 ]; then
  # The AppStream screenshots, made by the game's own --screenshot: the menu, and level 1's board.
  mkdir -p "$out/screenshots"
  sdir="$work/shots"; mkdir -p "$sdir"
  cat > "$sdir/script.txt" <<EOF
200 screenshot $out/screenshots/menu.png
210 mousedown 180 1390
+2 mouseup 180 1390
+240 screenshot $out/screenshots/board.png
+1 quit
EOF
  # In Xvfb with a screen 1067 px high the window opens at 90 % of it: 540 × 960, the size the game is drawn for.
  SDL_AUDIO_DRIVER=dummy xvfb-run -a -s "-screen 0 1280x1067x24" "$tree/bin/$app" --data-dir "$sdir/data" --no-ads --seed 3 \
    --input-script "$sdir/script.txt" --frames 600 > "$sdir/log" 2>&1 || { cat "$sdir/log" >&2; exit 1; }
  step "screenshots"
fi

echo "package: version $version"
printf 'package: %-42s %s\n' "$(basename "$deb_game")" "$(du -h --apparent-size "$deb_game" | cut -f1) (installed $(grep Installed-Size "$game/DEBIAN/control" | cut -d' ' -f2) KiB)"
printf 'package: %-42s %s\n' "$(basename "$deb_data")" "$(du -h --apparent-size "$deb_data" | cut -f1) (installed $(grep Installed-Size "$gdata/DEBIAN/control" | cut -d' ' -f2) KiB)"
printf 'package: %-42s %s\n' "$(basename "$tarball")" "$(du -h --apparent-size "$tarball" | cut -f1)"
printf 'package: %-42s %s\n' "program (trimmed, self-contained)" "$(du -sh --apparent-size "$publish" | cut -f1)"
